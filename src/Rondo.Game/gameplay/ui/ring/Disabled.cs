/*
 * Hides the number and title on construction and then ignores every judgement, so the ring stays
 * empty while this display is in use.
 */
using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>No ring number at all.</summary>
public sealed class Disabled : AchievementDisplay
{
    public Disabled(RingUIManager ui, Statistics statistics) : base(ui, statistics) =>
        ui.SetAchievementDisplayVisibility(false);

    public override void Initialize() { }

    public override void Update() { }

    public override void Dispose() { }
}
