namespace Rondo.Game.Calibration;

/// <summary>What became of one tap.</summary>
public enum TapVerdict
{
    /// <summary>Counted in the estimate.</summary>
    Counted,

    /// <summary>Kept, but too far from the others (the median) to count.</summary>
    Outlier,

    /// <summary>A second tap on a beat that already had one; not kept.</summary>
    Repeated,

    /// <summary>Before the first beat; not kept.</summary>
    BeforeStart,
}

/// <summary>One kept tap: the beat it was nearest to and its offset from it (seconds, positive = late).</summary>
public readonly record struct TapMark(long Beat, double Offset, bool Counted);

/// <summary>
/// Measures how late a player taps against a steady beat. Each tap is given to its nearest beat, so an offset lies
/// within half a beat either way; a second tap on the same beat is dropped. Of the last <see cref="Capacity"/> taps
/// the median locates the player, the median absolute deviation (scaled to a standard deviation) sets how far a tap
/// may stray from it, and the mean of those that do not stray is the estimate: the median resists stray taps, the
/// mean of the rest is more precise than the median alone. Allocates nothing after construction.
/// </summary>
public sealed class TapOffsetEstimator
{
    /// <summary>Taps kept: the estimate follows the latest ones, so a player who settles in is not held to the first.</summary>
    public const int Capacity = 64;

    /// <summary>Taps that must count before the estimate is offered.</summary>
    public const int MinimumTaps = 16;

    /// <summary>A tap within this much of the median always counts (seconds): a steady player's small spread must not reject good taps.</summary>
    public const double MinimumTolerance = 0.030;

    /// <summary>Deviations (in standard deviations estimated from the median absolute deviation) a counted tap may lie from the median.</summary>
    public const double ToleranceDeviations = 3.0;

    /// <summary>Median absolute deviation to standard deviation, for normally spread taps.</summary>
    private const double MadToDeviation = 1.4826;

    private readonly long[] _beats = new long[Capacity];
    private readonly double[] _offsets = new double[Capacity];
    private readonly bool[] _counted = new bool[Capacity];
    private readonly double[] _scratch = new double[Capacity];
    private int _first;
    private int _count;
    private long _lastBeat = long.MinValue;

    /// <param name="firstBeat">Clock time of beat 0 (seconds).</param>
    /// <param name="period">Seconds between beats.</param>
    public TapOffsetEstimator(double firstBeat, double period)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(period);
        FirstBeat = firstBeat;
        Period = period;
    }

    public double FirstBeat { get; }

    public double Period { get; }

    /// <summary>Taps kept (at most <see cref="Capacity"/>).</summary>
    public int Count => _count;

    /// <summary>Kept taps that count towards the estimate.</summary>
    public int CountedTaps { get; private set; }

    /// <summary>Taps dropped or not counted since the start: repeats, taps before the start and outliers among those kept.</summary>
    public int IgnoredTaps => _dropped + _count - CountedTaps;

    private int _dropped;

    /// <summary>The median of the kept taps' offsets (seconds); 0 while none.</summary>
    public double Median { get; private set; }

    /// <summary>Mean offset of the counted taps (seconds): the estimate. 0 while none count.</summary>
    public double Mean { get; private set; }

    /// <summary>Standard deviation of the counted taps (seconds); 0 with fewer than two.</summary>
    public double Deviation { get; private set; }

    /// <summary>Enough taps count for the estimate to be used.</summary>
    public bool Ready => CountedTaps >= MinimumTaps;

    /// <summary>The clock time of beat <paramref name="beat"/>.</summary>
    public double BeatTime(long beat) => FirstBeat + beat * Period;

    /// <summary>The kept tap at <paramref name="index"/>, oldest first.</summary>
    public TapMark this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
            var i = (_first + index) % Capacity;
            return new TapMark(_beats[i], _offsets[i], _counted[i]);
        }
    }

    /// <summary>Takes a tap at clock time <paramref name="time"/> and says what became of it.</summary>
    public TapVerdict Add(double time)
    {
        var beat = (long)Math.Round((time - FirstBeat) / Period, MidpointRounding.AwayFromZero);
        if (beat < 0)
        {
            _dropped++;
            return TapVerdict.BeforeStart;
        }
        if (beat == _lastBeat)
        {
            _dropped++;
            return TapVerdict.Repeated;
        }
        _lastBeat = beat;
        int slot;
        if (_count == Capacity)
        {
            slot = _first;
            _first = (_first + 1) % Capacity;
        }
        else
        {
            slot = (_first + _count) % Capacity;
            _count++;
        }
        _beats[slot] = beat;
        _offsets[slot] = time - BeatTime(beat);
        Recompute();
        return _counted[slot] ? TapVerdict.Counted : TapVerdict.Outlier;
    }

    /// <summary>Forgets every tap.</summary>
    public void Clear()
    {
        _first = _count = _dropped = 0;
        _lastBeat = long.MinValue;
        CountedTaps = 0;
        Median = Mean = Deviation = 0;
    }

    private void Recompute()
    {
        Median = MedianOf(_offsets, _count, static (o, _) => o);
        var median = Median;
        var mad = MedianOf(_offsets, _count, (o, m) => Math.Abs(o - m), median);
        var tolerance = Math.Max(MinimumTolerance, ToleranceDeviations * MadToDeviation * mad);
        double sum = 0;
        var counted = 0;
        for (var k = 0; k < _count; k++)
        {
            var i = (_first + k) % Capacity;
            _counted[i] = Math.Abs(_offsets[i] - median) <= tolerance;
            if (!_counted[i])
                continue;
            sum += _offsets[i];
            counted++;
        }
        CountedTaps = counted;
        Mean = counted > 0 ? sum / counted : 0;
        double squares = 0;
        for (var k = 0; k < _count; k++)
        {
            var i = (_first + k) % Capacity;
            if (_counted[i])
                squares += (_offsets[i] - Mean) * (_offsets[i] - Mean);
        }
        Deviation = counted > 1 ? Math.Sqrt(squares / (counted - 1)) : 0;
    }

    /// <summary>The median of <paramref name="map"/>(value, argument) over the first <paramref name="count"/> values (the buffer's order does not matter).</summary>
    private double MedianOf(double[] values, int count, Func<double, double, double> map, double argument = 0)
    {
        if (count == 0)
            return 0;
        for (var i = 0; i < count; i++)
            _scratch[i] = map(values[i], argument);
        Array.Sort(_scratch, 0, count);
        return count % 2 == 1 ? _scratch[count / 2] : 0.5 * (_scratch[count / 2 - 1] + _scratch[count / 2]);
    }
}
