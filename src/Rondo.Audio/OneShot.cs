using Rondo.Core;
using Rondo.Core.Settings;

namespace Rondo.Audio;

/// <summary>The bank of effects, one preloaded <see cref="BassSample"/> each; an entry stays empty when its file cannot be loaded.</summary>
public static class OneShot
{
    private static readonly List<BassSample> Loaded = new(12);

    /// <summary>Loads the twelve samples from their resource paths (disposing any loaded before).</summary>
    public static void Initialize()
    {
        foreach (var sample in Loaded)
        {
            sample.Dispose();
        }

        Loaded.Clear();
        UI.Forward = Load(UI.ForwardPath);
        UI.Backward = Load(UI.BackwardPath);
        Gameplay.ClearGrading.FullCombo = Load(Gameplay.ClearGrading.FullComboPath);
        Gameplay.ClearGrading.FullComboPlus = Load(Gameplay.ClearGrading.FullComboPlusPath);
        Gameplay.ClearGrading.AllPerfect = Load(Gameplay.ClearGrading.AllPerfectPath);
        Gameplay.ClearGrading.AllPerfectPlus = Load(Gameplay.ClearGrading.AllPerfectPlusPath);
        Gameplay.Effects.Tap = Load(Gameplay.Effects.TapPath);
        Gameplay.Effects.Touch = Load(Gameplay.Effects.TouchPath);
        Gameplay.Effects.Ex = Load(Gameplay.Effects.ExPath);
        Gameplay.Effects.Break = Load(Gameplay.Effects.BreakPath);
        Gameplay.Effects.Guide = Load(Gameplay.Effects.GuidePath);
        Gameplay.Effects.Slide = Load(Gameplay.Effects.SlidePath);
    }

    /// <summary>Drops every start scheduled and not yet reached (the clock they were scheduled on jumped or stopped).</summary>
    public static void CancelScheduled()
    {
        foreach (var sample in Loaded)
        {
            sample.CancelScheduled();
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
            Loaded.Add(sample);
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
