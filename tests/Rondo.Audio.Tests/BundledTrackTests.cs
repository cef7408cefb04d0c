/*
 * Finds each track.* file below assets/levels and runs one test case per file, which decodes it
 * through BassStream and checks that it finishes without an error and at a plausible length.
 */
using Rondo.Audio.Mixing;
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

/// <summary>The bundled levels' tracks decode to their end (a decoder that stalls on them would leave a play silent).</summary>
public class BundledTrackTests
{
    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the case list stable, as file enumeration promises no order.
        foreach (var track in Directory.GetFiles(Path.Combine(TestPaths.RepositoryRoot, "assets", "levels"), "track.*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(TestPaths.RepositoryRoot, track));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public async Task DecodesToTheEnd(string track)
    {
        var engine = new AudioEngine();
        var stream = BassStream.Create(engine, File.ReadAllBytes(Path.Combine(TestPaths.RepositoryRoot, track)), StreamFlags.None, track);

        await stream.Decoded.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Null(stream.DecodeError);
        // Seconds: a decode that ended early without reporting an error would fail here.
        Assert.InRange(stream.Duration, 55, 100);
        stream.StopAndFree();
    }
}
