using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Judgement;

namespace Rondo.Game.Gameplay.Field.Buttons;

/// <summary>One of the eight buttons on the ring.</summary>
public sealed class TapTarget : Target
{
    /// <summary>Judges the first pending note; a press that hits nothing shows the empty-tap reaction.</summary>
    public override void OnInteractionEnter(bool judgeSparingly, double time)
    {
        TellHolds(time);
        if (Notes.Count > 0)
        {
            var first = Notes[0];
            first.Judge(judgeSparingly, time);
            if (first.isHit)
                return;
        }
        Vfx.Instance?.Spawn(Transform.Position);
    }

    public override void OnInteractionRelease(double time) => TellHolds(time);

    /// <summary>The holds being held on this button learn when their fingers came and went, at the event's time.</summary>
    private void TellHolds(double time)
    {
        var judged = JudgedNotes;
        for (var i = 0; i < judged.Count; i++)
            if (judged[i] is HoldJudgement hold)
                hold.OnFingersChanged(time);
    }
}
