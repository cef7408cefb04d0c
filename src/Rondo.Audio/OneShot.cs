using Rondo.Core;
using Rondo.Core.Settings;

namespace Rondo.Audio;

/// <summary>The bank of effects, one preloaded <see cref="BassSample"/> each; an entry stays empty when its file cannot be loaded.</summary>
public static class OneShot
{
    private static readonly List<BassSample> Loaded = new(12);
    private static Task s_loading = Task.CompletedTask;

    /// <summary>Completes when the bank that <see cref="InitializeInBackground"/> started is in place.</summary>
    public static Task Loading => s_loading;

    /// <summary>Loads the twelve samples from their resource paths (disposing any loaded before).</summary>
    public static void Initialize()
    {
        WaitUntilLoaded();
        LoadAll();
    }

    /// <summary>
    /// Like <see cref="Initialize"/>, but the samples are decoded on worker threads and each appears when ready
    /// (until then it is null, so playing it does nothing). A play waits for the bank with <see cref="WaitUntilLoaded"/>.
    /// </summary>
    public static Task InitializeInBackground()
    {
        WaitUntilLoaded();
        var loading = Task.Run(LoadAll);
        s_loading = loading;
        return loading;
    }

    /// <summary>Blocks until a bank being loaded in the background is in place (at once when none is).</summary>
    public static void WaitUntilLoaded()
    {
        try
        {
            s_loading.Wait();
        }
        catch (AggregateException e)
        {
            Log.Error("Loading the sound effects", e.InnerException ?? e);
        }
    }

    private static void LoadAll()
    {
        lock (Loaded)
        {
            foreach (var sample in Loaded)
            {
                sample.Dispose();
            }

            Loaded.Clear();
        }

        (string Path, Action<BassSample?> Set)[] bank =
        [
            (UI.ForwardPath, static s => UI.Forward = s),
            (UI.BackwardPath, static s => UI.Backward = s),
            (Gameplay.ClearGrading.FullComboPath, static s => Gameplay.ClearGrading.FullCombo = s),
            (Gameplay.ClearGrading.FullComboPlusPath, static s => Gameplay.ClearGrading.FullComboPlus = s),
            (Gameplay.ClearGrading.AllPerfectPath, static s => Gameplay.ClearGrading.AllPerfect = s),
            (Gameplay.ClearGrading.AllPerfectPlusPath, static s => Gameplay.ClearGrading.AllPerfectPlus = s),
            (Gameplay.Effects.TapPath, static s => Gameplay.Effects.Tap = s),
            (Gameplay.Effects.TouchPath, static s => Gameplay.Effects.Touch = s),
            (Gameplay.Effects.ExPath, static s => Gameplay.Effects.Ex = s),
            (Gameplay.Effects.BreakPath, static s => Gameplay.Effects.Break = s),
            (Gameplay.Effects.GuidePath, static s => Gameplay.Effects.Guide = s),
            (Gameplay.Effects.SlidePath, static s => Gameplay.Effects.Slide = s),
        ];
        foreach (var (_, set) in bank)
        {
            set(null);
        }

        // The decodes are independent; side by side the bank takes about as long as its longest sample.
        Parallel.ForEach(bank, static entry => entry.Set(Load(entry.Path)));
    }

    /// <summary>Drops every start scheduled and not yet reached (the clock they were scheduled on jumped or stopped).</summary>
    public static void CancelScheduled()
    {
        lock (Loaded)
        {
            foreach (var sample in Loaded)
            {
                sample.CancelScheduled();
            }
        }
    }

    private static BassSample? Load(string resourcePath)
    {
        var asset = BassAudioAsset.Load(resourcePath);
        if (asset is null)
        {
            Log.Warning($"Sound '{resourcePath}' not found");
            return null;
        }

        var sample = asset.ToSample();
        if (sample is not null)
        {
            lock (Loaded)
            {
                Loaded.Add(sample);
            }
        }

        return sample;
    }

    public static class UI
    {
        public const string ForwardPath = "Audio/SFX/UI/SFX_UI_FORWARD";
        public const string BackwardPath = "Audio/SFX/UI/SFX_UI_BACKWARD";

        public static BassSample? Forward { get; internal set; }

        public static BassSample? Backward { get; internal set; }
    }

    public static class Gameplay
    {
        public static class ClearGrading
        {
            public const string FullComboPath = "Audio/SFX/ClearGrading/SFX_GAME_FC";
            public const string FullComboPlusPath = "Audio/SFX/ClearGrading/SFX_GAME_FC_PLUS";
            public const string AllPerfectPath = "Audio/SFX/ClearGrading/SFX_GAME_AP";
            public const string AllPerfectPlusPath = "Audio/SFX/ClearGrading/SFX_GAME_AP_PLUS";

            public static BassSample? FullCombo { get; internal set; }

            public static BassSample? FullComboPlus { get; internal set; }

            public static BassSample? AllPerfect { get; internal set; }

            public static BassSample? AllPerfectPlus { get; internal set; }
        }

        /// <summary>Judgement and guide sounds, in the order Tap, Touch, Ex, Break, Guide, Slide.</summary>
        public static class Effects
        {
            public const string TapPath = "Audio/SFX/Game/SFX_GAME_HIT";
            public const string TouchPath = "Audio/SFX/Game/SFX_GAME_TOUCH";
            public const string ExPath = "Audio/SFX/Game/SFX_GAME_EX_HIT";
            public const string BreakPath = "Audio/SFX/Game/SFX_GAME_BREAK_HIT";
            public const string GuidePath = "Audio/SFX/Game/SFX_GAME_GUIDE";
            public const string SlidePath = "Audio/SFX/Game/SFX_GAME_SLIDE";

            public static BassSample? Tap { get; internal set; }

            public static BassSample? Touch { get; internal set; }

            public static BassSample? Ex { get; internal set; }

            public static BassSample? Break { get; internal set; }

            public static BassSample? Guide { get; internal set; }

            public static BassSample? Slide { get; internal set; }

            /// <summary>The sample a volume setting previews.</summary>
            public static BassSample? For(EffectSample sample) => sample switch
            {
                EffectSample.Tap => Tap,
                EffectSample.Touch => Touch,
                EffectSample.Ex => Ex,
                EffectSample.Slide => Slide,
                EffectSample.Break => Break,
                _ => throw new ArgumentOutOfRangeException(nameof(sample), sample, null),
            };
        }
    }
}
