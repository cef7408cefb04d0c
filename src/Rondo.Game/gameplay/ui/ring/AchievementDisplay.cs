using Rondo.Core.Scoring;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>
/// One kind of ring number. It draws its starting state when set, and redraws after every judgement the
/// statistics raise (not every frame); it reads the statistics and never changes them.
/// </summary>
public abstract class AchievementDisplay
{
    protected AchievementDisplay(RingUIManager ui, Statistics statistics)
    {
        UI = ui;
        Statistics = statistics;
    }

    public RingUIManager UI { get; }

    public Statistics Statistics { get; }

    /// <summary>The achievement so far, unrounded, break bonus included.</summary>
    protected double Achievement => Statistics.AchievementStats.GetAchievement(true);

    /// <summary>What the play has lost so far out of the 101 reachable percent; it never decreases.</summary>
    protected double Lost => Statistics.AchievementStats.MaxAchievableWithExtra - Achievement;

    public abstract void Initialize();

    public abstract void Update();

    public abstract void Dispose();

    protected void SetColor(Color color, bool bounce) => UI.SetColor(color.R, color.G, color.B, color.A, bounce);

    protected void WriteAchievement(double value, string title) => UI.ChangeText(value, RingNumberFormat.Achievement, title);

    protected void WriteInteger(double value, string title) => UI.ChangeText(value, RingNumberFormat.Integer, title);
}
