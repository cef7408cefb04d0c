using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>
/// The generated art, painted once per process on first use and shared by every play scene (restarts
/// do not paint again). Textures upload to the GPU when first drawn, so all of it also exists headless.
/// </summary>
public static class ThemeArt
{
    private static readonly Lazy<ThemeConfiguration>[] Skins =
    [
        new(() => SkinArt.Build(SkinType.Modern)),
        new(() => SkinArt.Build(SkinType.Classic)),
    ];

    private static readonly Lazy<JudgementArt.Set> Judgements = new(JudgementArt.Build);
    private static readonly Lazy<Sprite> Outlines = new(() => FieldPieces.SensorOutlines("SensorOutlines"));
    private static readonly Lazy<Gradients> Maps = new(() => new Gradients(
        Palette.GradientOf(Palette.SingleRamp), Palette.GradientOf(Palette.EachRamp), Palette.GradientOf(Palette.StarRamp),
        Palette.GradientOf(Palette.BreakRamp), Palette.GradientOf(Palette.MineRamp)));

    private static readonly Lazy<EffectArt.Particles> ParticleSprites = new(EffectArt.BuildParticles);
    private static readonly Lazy<EffectArt.SlidePlates> Plates = new(EffectArt.BuildSlidePlates);
    private static readonly Lazy<EffectArt.ClearParts>[] Clears =
    [
        new(() => EffectArt.BuildClearParts(ClearType.FullCombo)),
        new(() => EffectArt.BuildClearParts(ClearType.FullComboPlus)),
        new(() => EffectArt.BuildClearParts(ClearType.AllPerfect)),
        new(() => EffectArt.BuildClearParts(ClearType.AllPerfectPlus)),
    ];
    private static readonly Lazy<Sprite?>[] Indicators =
    [
        new(() => null),
        new(() => EffectArt.Indicator(IndicatorIcon.FullCombo)),
        new(() => EffectArt.Indicator(IndicatorIcon.FullComboPlus)),
        new(() => EffectArt.Indicator(IndicatorIcon.AllPerfect)),
        new(() => EffectArt.Indicator(IndicatorIcon.AllPerfectPlus)),
    ];

    public sealed record Gradients(Texture2D Single, Texture2D Each, Texture2D Star, Texture2D Break, Texture2D Mine);

    /// <summary>Both skins, in <see cref="SkinType"/> order; the two are painted in parallel the first time.</summary>
    public static ThemeConfiguration[] Configurations()
    {
        if (!Skins[0].IsValueCreated || !Skins[1].IsValueCreated)
            Parallel.For(0, Skins.Length + 1, i => _ = i < Skins.Length ? Skins[i].Value : (object)Judgements.Value);
        return [Skins[0].Value, Skins[1].Value];
    }

    /// <summary>The folder of the data folder where painted art is kept between starts.</summary>
    public const string CacheFolderName = "art-cache";

    private static Task? s_prepared;

    /// <summary>
    /// Paints (or reads from <see cref="ArtCanvas.Cache"/>) everything a play scene takes at its start or end, on
    /// worker threads, once per process: the skin <paramref name="skin"/> (the one in use; a play paints only that),
    /// the words, gradients, particles, plates and badges. The first screen begins it, so a play finds it ready;
    /// whatever a scene asks for before it is done, the scene waits for (each set is made once). The clear
    /// animations are only put into the cache (painted when it lacks them) and not held: a play makes the one it
    /// reaches when it reaches it (<see cref="Effects.ClearArtLoader"/>), reading it from the cache.
    /// </summary>
    public static Task PrepareAsync(SkinType skin) => LazyInitializer.EnsureInitialized(ref s_prepared, () => Task.Run(() =>
        Parallel.Invoke(
            () => _ = Configuration(skin),
            static () => _ = JudgementSprites,
            static () => _ = GradientMaps,
            static () => _ = ParticleSpritesSet,
            static () => _ = SlideTextPlates,
            static () => ArtCanvas.FillCache(static () => EffectArt.BuildClearParts(ClearType.FullCombo)),
            static () => ArtCanvas.FillCache(static () => EffectArt.BuildClearParts(ClearType.FullComboPlus)),
            static () => ArtCanvas.FillCache(static () => EffectArt.BuildClearParts(ClearType.AllPerfect)),
            static () => ArtCanvas.FillCache(static () => EffectArt.BuildClearParts(ClearType.AllPerfectPlus)),
            static () =>
            {
                foreach (var icon in Enum.GetValues<IndicatorIcon>())
                    _ = IndicatorSprite(icon);
            })));

    /// <summary>
    /// Keeps painted art in <paramref name="folder"/> from now on (removing, on a worker, what other builds left
    /// there), and sizes the ring pictures for the display (<see cref="RingArtSize"/>). The program calls this once at start-up; <see cref="PrepareInBackground"/> then makes the art.
    /// </summary>
    public static void KeepIn(string folder)
    {
        // Only the program keeps art and has a display; tests and samples paint the ring at its largest.
        var (width, height) = Engine.Display.SdlDisplayModes.Instance.GetLargestPixelSize();
        RingArtSize.Pixels = RingArtSize.ForScreen(width, height);
        Core.Log.Info($"Ring art: {RingArtSize.Pixels} pixels a side for a display of {width}×{height}.");
        var cache = new ArtCache(folder);
        ArtCanvas.Cache = cache;
        _ = Task.Run(cache.RemoveOtherBuilds);
    }

    /// <summary>
    /// Starts <see cref="PrepareAsync"/> when the program keeps its art (<see cref="KeepIn"/>; tests and samples do
    /// not, and paint what they use). The first screen calls this once it is shown, so the painting of a build's
    /// first start does not compete with it; a play started from the command line calls it at once.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (ArtCanvas.Cache is not null)
            PrepareAsync((SkinType)Math.Clamp((int)Flow.Persistent.Settings.Theme.SkinType.Value, 0, Skins.Length - 1)).ContinueWith(static t => Core.Log.Error("Preparing the theme art", t.Exception!.InnerException ?? t.Exception),
                TaskContinuationOptions.OnlyOnFaulted);
    }

    public static ThemeConfiguration Configuration(SkinType skin) => Skins[(int)skin].Value;

    public static JudgementArt.Set JudgementSprites => Judgements.Value;

    public static Gradients GradientMaps => Maps.Value;

    /// <summary>The outlines of all 33 sensors over the whole field (painted only when first asked for).</summary>
    public static Sprite SensorOutlines => Outlines.Value;

    public static EffectArt.Particles ParticleSpritesSet => ParticleSprites.Value;

    public static EffectArt.SlidePlates SlideTextPlates => Plates.Value;

    /// <summary>The parts of the clear animation of <paramref name="type"/> (full combo and better).</summary>
    public static EffectArt.ClearParts ClearAnimationParts(ClearType type)
    {
        if (type is < ClearType.FullCombo or > ClearType.AllPerfectPlus)
            throw new ArgumentOutOfRangeException(nameof(type), type, "Only full combo and better have a clear animation.");
        return Clears[type - ClearType.FullCombo].Value;
    }

    /// <summary>The badge of a clear-type indicator; null for <see cref="IndicatorIcon.Hidden"/>.</summary>
    public static Sprite? IndicatorSprite(IndicatorIcon icon) => Indicators[(int)icon].Value;
}
