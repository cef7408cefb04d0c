using Rondo.Core.Chart;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>
/// The visible half of a note object: places, scales and colours its sprites from the music time and switches
/// its renderers; it never judges (its twin judgement does).
/// </summary>
public abstract class NoteBehaviour : Component
{
    /// <summary>Gives the note's renderers drawing orders at and just below <paramref name="renderOrderIndex"/> and lowers it.</summary>
    public abstract void ConsumeRenderOrder(ref int renderOrderIndex);

    /// <summary>Prepares a pooled object for <paramref name="note"/> of <paramref name="frame"/>; resets everything a previous use changed.</summary>
    public abstract void Initialize(NoteFrame frame, Note note);

    /// <summary>
    /// Called once when the pool makes the object, after it has woken: anything that would otherwise grow on
    /// first use (property blocks) is grown here, so that spawning the note later allocates nothing.
    /// </summary>
    public virtual void Warm()
    {
    }

    /// <summary>Sets each of the note shader's switches once on <paramref name="appearance"/>.</summary>
    public static void WarmAppearance(NoteAppearance appearance)
    {
        appearance.Initialize(false, ThemeManager.Instance?.singleGradient ?? Texture2D.White);
        appearance.SetShadowColor(Color.Black);
    }

    /// <summary>The judgement on the same object.</summary>
    public abstract NoteJudgement NoteJudgement { get; }

    protected static bool Flashlight => Persistent.Settings.Mods.Flashlight.Enabled;

    protected static float NoteScale => Persistent.Settings.Gameplay.NoteScale.Value;

    /// <summary>EaseInQuart from 1 to 0: 1 − x⁴ over 0..1.</summary>
    protected static float EaseInQuartFromOne(double x)
    {
        var c = (float)Math.Clamp(x, 0, 1);
        return 1 - c * c * c * c;
    }
}
