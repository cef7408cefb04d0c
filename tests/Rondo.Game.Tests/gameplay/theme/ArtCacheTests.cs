/*
 * Checks the disk cache that spares painted art from being painted again at the next start. Each
 * test works in its own temporary folder and plays a restart by making a second ArtCache over the
 * same root and build name. Painters that throw prove a picture came from its file, and the Hits
 * and Misses counters, kept per instance, tell reads from paintings. Tests of real art set the
 * static ArtCanvas.Cache, which the art builders paint through, so the class runs in a collection
 * without parallel tests and resets that field afterwards.
 */
using System.Numerics;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Game.Tests.Gameplay.Theme;

/// <summary>Tests that set the process-wide art cache run one at a time and alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideArtCache
{
    /// <summary>
    /// The definition and the test class are joined by this name, so both refer to the constant.
    /// </summary>
    public const string Name = "process-wide art cache";
}

[Collection(ProcessWideArtCache.Name)]
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("rondo-art-cache-").FullName;

    public void Dispose()
    {
        // The static field outlives the test, so it is cleared before its folder goes; otherwise
        // later art would be looked up in a deleted place.
        ArtCanvas.Cache = null;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Gives repeatable RGBA bytes, four to a pixel. The cast wraps at 256, and i / 13 keeps the
    /// pattern from simply repeating every 256 bytes: index 40 gives 280 + 3 = 283, stored as 27.
    /// </summary>
    private static byte[] Gradient(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 + i / 13);
        return pixels;
    }

    [Fact]
    public void APicturePaintedOnceIsReadBackByTheNextStartWithoutPainting()
    {
        var painted = Gradient(40, 30);
        var first = new ArtCache(_root, "build-a");
        Assert.Equal(painted, first.GetOrPaint("Test/Picture", 40, 30, () => painted));
        Assert.Equal((0, 1), (first.Hits, first.Misses));

        var next = new ArtCache(_root, "build-a");
        var read = next.GetOrPaint("Test/Picture", 40, 30, () => throw new InvalidOperationException("painted again"));
        Assert.Equal(painted, read);
        Assert.Equal((1, 0), (next.Hits, next.Misses));
    }

    [Fact]
    public void APictureKeptInNativeMemoryIsReadBackAndADamagedFileIsPaintedOverWhole()
    {
        var painted = Gradient(40, 30);
        var first = new ArtCache(_root, "build-a");
        // This overload paints into a buffer the cache provides, and the caller disposes of the
        // picture it gets back.
        using (var made = first.GetOrPaint("Test/Picture", 40, 30, buffer => painted.CopyTo(buffer.Span)))
            Assert.Equal(painted, made.Span.ToArray());
        using (var read = new ArtCache(_root, "build-a").GetOrPaint("Test/Picture", 40, 30, _ => throw new InvalidOperationException("painted again")))
            Assert.Equal(painted, read.Span.ToArray());

        // A file damaged inside its packed pixels inflates into the buffer before it fails; the painting replaces all of it.
        var path = first.PathOf("Test/Picture");
        var file = File.ReadAllBytes(path);
        file[60] ^= 0x55;
        File.WriteAllBytes(path, file);
        var repainted = Gradient(40, 30);
        // Reversed pixels differ from the stored ones, so any remains of the half-inflated old
        // picture would show.
        Array.Reverse(repainted);
        var next = new ArtCache(_root, "build-a");
        using (var again = next.GetOrPaint("Test/Picture", 40, 30, buffer => repainted.CopyTo(buffer.Span)))
            Assert.Equal(repainted, again.Span.ToArray());
        Assert.Equal((0, 1), (next.Hits, next.Misses));
    }

    /// <summary>
    /// Each name needs a case in the switch below. Without one the file stays whole, the old
    /// picture is read and the test fails.
    /// </summary>
    public static TheoryData<string> Damages => ["cut short", "one pixel changed", "one byte of the header changed", "empty", "another picture's file"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsPaintedAgainAndReplacedNeverUsed(string damage)
    {
        var cache = new ArtCache(_root, "build-a");
        var painted = Gradient(64, 64);
        cache.GetOrPaint("Test/Picture", 64, 64, () => painted);
        var path = cache.PathOf("Test/Picture");
        var file = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut short":
                file = file[..(file.Length / 2)];
                break;
            case "one pixel changed":
                // The stored picture itself, packed again with one changed byte: the packing is sound, the picture is not.
                var wrong = (byte[])painted.Clone();
                wrong[100] ^= 1;
                var good = ArtCache.Encode("Test/Picture", 64, 64, wrong);
                file = good;
                // Keep the checksum of the right picture: only the pixels differ from what was stored.
                Array.Copy(File.ReadAllBytes(path), 32, file, 32, 8);
                break;
            case "one byte of the header changed":
                // Flipping one bit changes the byte whatever it held.
                file[25] ^= 0x40;
                break;
            case "empty":
                file = [];
                break;
            case "another picture's file":
                // This file is sound and even holds the same pixels as the stored picture, so only
                // its key tells it apart.
                file = ArtCache.Encode("Test/Other", 64, 64, Gradient(64, 64));
                break;
        }
        File.WriteAllBytes(path, file);

        var repainted = Gradient(64, 64);
        // The gradient starts with 0, so 99 separates the new painting from the old one, which
        // must not come back.
        repainted[0] = 99;
        var next = new ArtCache(_root, "build-a");
        Assert.Equal(repainted, next.GetOrPaint("Test/Picture", 64, 64, () => repainted));
        // A file that is found but rejected counts as a miss, not as a hit.
        Assert.Equal((0, 1), (next.Hits, next.Misses));

        // The file was replaced by the new painting, which the next start uses.
        var after = new ArtCache(_root, "build-a");
        Assert.Equal(repainted, after.GetOrPaint("Test/Picture", 64, 64, () => throw new InvalidOperationException("painted again")));
    }

    [Fact]
    public void AnotherBuildPaintsAfreshAndRemovesTheArtOfOthers()
    {
        var old = new ArtCache(_root, "build-a");
        old.GetOrPaint("Test/Picture", 8, 8, () => Gradient(8, 8));

        var next = new ArtCache(_root, "build-b");
        // Blank pixels differ from the gradient kept by the other build, so equality shows that
        // its art was not taken over.
        var painted = new byte[8 * 8 * 4];
        Assert.Equal(painted, next.GetOrPaint("Test/Picture", 8, 8, () => painted));
        Assert.Equal(1, next.Misses);

        next.RemoveOtherBuilds();
        Assert.Equal([Path.Combine(_root, "build-b")], Directory.GetDirectories(_root));
    }

    [Fact]
    public void TheSameKeyAtAnotherSizeIsNotTheSamePicture()
    {
        var cache = new ArtCache(_root, "build-a");
        cache.GetOrPaint("Test/Picture", 8, 8, () => Gradient(8, 8));
        var larger = Gradient(16, 8);
        Assert.Equal(larger, cache.GetOrPaint("Test/Picture", 16, 8, () => larger));
        // Both requests count as misses: the 8 × 8 file must not answer for 16 × 8, even under the
        // same key.
        Assert.Equal(2, cache.Misses);
    }

    [Fact]
    public void TheFingerprintOfThisBuildIsStableAndNamesItsFolder()
    {
        // Without a build name the cache works out its own fingerprint. It has to be the same for
        // every instance, or no start would find the art of the one before.
        var a = new ArtCache(_root);
        var b = new ArtCache(_root);
        Assert.Equal(a.Fingerprint, b.Fingerprint);
        Assert.Matches("^[0-9a-f]{32}$", a.Fingerprint);
        Assert.StartsWith(Path.Combine(_root, a.Fingerprint), a.PathOf("x"));
    }

    [Fact]
    public void RealArtReadFromTheCacheIsThePaintedArtAndEveryPictureHasItsOwnName()
    {
        // A clear animation's parts: painted pictures, and words made from the bold face's glyph fields.
        var painting = new ArtCache(_root, "build-a");
        ArtCanvas.Cache = painting;
        var painted = Pixels(EffectArt.BuildClearParts(ClearType.AllPerfectPlus));
        // No hits on an empty folder also shows that no part asked for a key an earlier part had
        // just stored.
        Assert.Equal(0, painting.Hits);
        Assert.Equal(painted.Length, painting.Misses);

        var reading = new ArtCache(_root, "build-a");
        ArtCanvas.Cache = reading;
        var read = Pixels(EffectArt.BuildClearParts(ClearType.AllPerfectPlus));
        Assert.Equal(0, reading.Misses);
        Assert.Equal(painted.Length, reading.Hits);
        Assert.Equal(painted, read);

        // Pictures with one name would share a file: every name is painted once, under its own key.
        ArtCanvas.Cache = null;
        // The count still belongs to the first building, since the reading went through another
        // instance. Two paintings stored under one name would leave fewer files than misses.
        Assert.Equal(painting.Misses, Directory.GetFiles(Path.Combine(_root, "build-a"), "*.art").Length);
        ArtCanvas.Cache = painting;
        // The results are thrown away; building them is only meant to send their pictures through
        // the cache.
        _ = JudgementArt.Build();
        _ = SkinArt.Build(Core.Settings.SkinType.Modern);
        _ = SkinArt.Build(Core.Settings.SkinType.Classic);
        _ = EffectArt.BuildParticles();
        _ = EffectArt.BuildSlidePlates();
        foreach (var type in new[] { ClearType.FullCombo, ClearType.FullComboPlus, ClearType.AllPerfect })
            _ = EffectArt.BuildClearParts(type);
        Assert.Equal(painting.Misses, Directory.GetFiles(Path.Combine(_root, "build-a"), "*.art").Length);
    }

    [Fact]
    public void FillingTheCachePaintsWhatIsMissingAndNeitherReadsNorPaintsWhatIsKept()
    {
        var cache = new ArtCache(_root, "build-a");
        ArtCanvas.Cache = cache;
        ArtCanvas.FillCache(static () => EffectArt.BuildClearParts(ClearType.FullComboPlus));
        var pictures = cache.Misses;
        // Seven is the number of parts that Pixels lists below, the Plus part included.
        Assert.Equal(7, pictures);
        Assert.Equal(0, cache.Hits);
        Assert.Equal(pictures, Directory.GetFiles(Path.Combine(_root, "build-a"), "*.art").Length);

        ArtCanvas.FillCache(static () => EffectArt.BuildClearParts(ClearType.FullComboPlus));
        // Unchanged counters show that a second filling neither reads nor paints pictures that
        // already have a file.
        Assert.Equal((0, pictures), (cache.Hits, cache.Misses));

        // Made for a play, every picture is read from the files and whole.
        var parts = EffectArt.BuildClearParts(ClearType.FullComboPlus);
        Assert.Equal((pictures, pictures), (cache.Hits, cache.Misses));
        // 10,000 bytes are 2,500 pixels, so an empty or tiny picture left by the filling would be
        // caught.
        Assert.All(Pixels(parts), p => Assert.True(p.Length > 10_000));

        // Without a cache there is nothing to fill, and nothing is painted.
        ArtCanvas.Cache = null;
        // The type argument is written out because a lambda that only throws gives the compiler no
        // result type to infer.
        ArtCanvas.FillCache<object>(static () => throw new InvalidOperationException("painted without a cache"));
    }

    /// <summary>
    /// Plus may be null, so this helper suits only the Plus clear types, which the tests here pass
    /// in. The order of the parts is fixed, so two results can be compared one by one.
    /// </summary>
    private static byte[][] Pixels(EffectArt.ClearParts parts) =>
        new[] { parts.Explosion, parts.Underlay, parts.SpinnerOuter, parts.SpinnerInner, parts.Upper, parts.Lower, parts.Plus! }
            .Select(static s => ((Rondo.Engine.Graphics.Texture2D)s.Texture).GetPixels()!).ToArray();

    [Fact]
    public void AWordsGlyphFieldsAreMadeOnlyWhenItIsPainted()
    {
        var field = TextField.Create("PERFECT", 0.4f, ArtCanvas.NotePixelsPerUnit);
        var size = field.Size;
        // The size is known from the layout alone; the costly glyph fields wait for the first call
        // to Distance.
        Assert.False(field.IsRasterised);
        Assert.True(size.X > size.Y && size.Y > 0.35f);

        // Inside the letters on the middle line the distance is negative; far away it is the reach.
        Assert.Contains(Enumerable.Range(0, 100), i => field.Distance(new Vector2((i / 100f - 0.5f) * size.X, 0)) < 0);
        Assert.True(field.IsRasterised);
        Assert.Equal(0.2f, field.Distance(new Vector2(10, 10)));
        // Making the fields must not alter the size, since callers may have used it before
        // painting.
        Assert.Equal(size, field.Size);
    }
}
