using Rondo.Core.Chart;
using Rondo.Core.Scoring;

namespace Rondo.Core.Settings;

/// <summary>The health of one play under the life-drain mod.</summary>
public sealed class LifeDrainState
{
    private readonly LifeDrainMod _mod;

    /// <summary>Starts a play with the mod's full health.</summary>
    public LifeDrainState(LifeDrainMod mod)
    {
        _mod = mod;
        Health = mod.Health.Value;
    }

    public int Health { get; }

    /// <summary>Health lost so far; capped at <see cref="Health"/> unless the fail action is overflow.</summary>
    public long Loss { get; private set; }

    /// <summary>What the ring shows; below 0 only with the overflow action.</summary>
    public long Remaining => Health - Loss;

    /// <summary>The health has run out in this play.</summary>
    public bool Depleted { get; private set; }

    /// <summary>
    /// Counts one judged note. Returns the fail action at the moment the health first runs out, and
    /// null otherwise; the play scene restarts on <c>Restart</c> and finishes on <c>Fail</c>.
    /// </summary>
    public LifeDrainFailAction? Tally(NoteCategory type, JudgeData data)
    {
        var action = _mod.FailAction.Value;
        Loss += _mod.GetHealthLoss(type, data);
        if (action != LifeDrainFailAction.Overflow)
            Loss = Math.Min(Loss, Health);
        if (Depleted || Remaining > 0)
            return null;
        Depleted = true;
        return action;
    }
}
