using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.UI;

/// <summary>
/// The last judgements the hit-error meter shows: each one's timing offset (seconds, positive = late), grade and
/// the time it was judged, newest last, and the mean offset of those kept. A fixed ring of slots: adding allocates
/// nothing.
/// </summary>
public sealed class HitErrorMarks
{
    /// <summary>Offset at either end of the meter (seconds): the good window of ring notes.</summary>
    public const double Range = 0.15;

    private readonly double[] _offsets;
    private readonly double[] _times;
    private readonly JudgeGrade[] _grades;
    private int _first;
    private double _sum;

    public HitErrorMarks(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _offsets = new double[capacity];
        _times = new double[capacity];
        _grades = new JudgeGrade[capacity];
    }

    public int Capacity => _offsets.Length;

    public int Count { get; private set; }

    /// <summary>Mean offset of the kept judgements (seconds); 0 while none.</summary>
    public double Mean => Count == 0 ? 0 : _sum / Count;

    /// <summary>
    /// Keeps a judgement; the oldest goes when all slots are taken. A miss has no timing and is not kept, nor is an
    /// offset that is not a number.
    /// </summary>
    public bool Add(JudgeData judgement, double time)
    {
        if (judgement.Grade >= JudgeGrade.Miss || !double.IsFinite(judgement.offset))
            return false;
        int slot;
        if (Count == Capacity)
        {
            slot = _first;
            _sum -= _offsets[slot];
            _first = (_first + 1) % Capacity;
        }
        else
        {
            slot = (_first + Count) % Capacity;
            Count++;
        }
        _offsets[slot] = judgement.offset;
        _times[slot] = time;
        _grades[slot] = judgement.Grade;
        _sum += judgement.offset;
        return true;
    }

    public void Clear()
    {
        _first = 0;
        Count = 0;
        _sum = 0;
    }

    /// <summary>The offset of the judgement at <paramref name="index"/> (0 the oldest).</summary>
    public double OffsetAt(int index) => _offsets[Slot(index)];

    public JudgeGrade GradeAt(int index) => _grades[Slot(index)];

    /// <summary>When the judgement at <paramref name="index"/> was kept.</summary>
    public double TimeAt(int index) => _times[Slot(index)];

    /// <summary>Where an offset sits on the meter, −1 (earliest, left) to 1 (latest, right), clamped to the ends.</summary>
    public static float Position(double offset) => (float)Math.Clamp(offset / Range, -1, 1);

    private int Slot(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return (_first + index) % Capacity;
    }
}
