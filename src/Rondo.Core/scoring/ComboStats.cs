using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>Current and best combo; every grade but a miss extends the combo, whatever the note kind.</summary>
public sealed class ComboStats : IReactiveStatistic
{
    public long LastCombo { get; private set; }
    public long MaxCombo { get; private set; }

    public void OnUpdate(NoteCategory type, JudgeData data)
    {
        if (data.Grade == JudgeGrade.Miss)
        {
            LastCombo = 0;
            return;
        }
        LastCombo++;
        MaxCombo = Math.Max(MaxCombo, LastCombo);
    }

    public void Reset()
    {
        LastCombo = 0;
        MaxCombo = 0;
    }
}
