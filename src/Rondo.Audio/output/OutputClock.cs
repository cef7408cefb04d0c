namespace Rondo.Audio.Output;

/// <summary>
/// Which output frame is being heard at a given host time (seconds on the host clock, <see cref="HostClock"/>).
/// The output anchors it each time it hands frames on: (host time, frame heard then, frames rendered so far).
/// Frames advance in blocks as the device pulls them, and a callback is often late but never early, so a frame
/// is never reported heard before it is; the estimate is a line of the nominal slope (44 100 frames a second)
/// through the upper envelope of the last second of anchors: the mean offset of their top sixteenth. That rides
/// out late callbacks, follows a device crystal that drifts against the host clock (100 ppm moves it 50 µs
/// within the window), and moves by microseconds from one anchor to the next, so the clock read from it is
/// smooth. Anchors more than <see cref="JumpSeconds"/> off the estimate start it over from them when they persist:
/// three in a row ahead of it (a callback is never early, so the device's timing changed: a smaller buffer, a
/// reopened device), or, behind it, every anchor for <see cref="BehindSeconds"/> (a late callback is over at the
/// next one; a device that paused and resumed stays behind). It never reports a frame not yet rendered.
/// Anchors come from the audio thread, readings from the main thread; both are short under one lock.
/// </summary>
public sealed class OutputClock
{
    /// <summary>Seconds of anchors the estimate is taken over.</summary>
    public const double WindowSeconds = 1.0;

    /// <summary>An anchor this far from the estimate, in seconds, counts towards starting over.</summary>
    public const double JumpSeconds = 0.004;

    /// <summary>How long anchors must all lie behind the estimate before it starts over from them.</summary>
    public const double BehindSeconds = 0.1;

    private const int JumpCount = 3;
    private const int Capacity = 512;
    private const double Rate = Mixing.AudioEngine.SampleRate;

    private readonly Lock _gate = new();
    private readonly double[] _hosts = new double[Capacity];
    private readonly double[] _offsets = new double[Capacity];
    private readonly double[] _lags = new double[Capacity];
    private readonly double[] _scratch = new double[Capacity];
    private int _first;
    private int _count;
    private int _offRun;
    private int _offSide;
    private double _offSince;
    private double _estimate;
    private double _lastHost;
    private long _rendered;

    /// <summary>True once an anchor arrived since the last <see cref="Reset"/>.</summary>
    public bool IsAnchored
    {
        get
        {
            lock (_gate)
            {
                return _count > 0;
            }
        }
    }

    /// <summary>Times the estimate started over (a jump, or a reset).</summary>
    public int Restarts { get; private set; }

    /// <summary>
    /// Seconds between a frame's being rendered and its being heard, as the anchors measured it (the frames queued
    /// in SDL's stream plus the device's buffer), averaged over the window; 0 before any anchor.
    /// </summary>
    public double LatencySeconds
    {
        get
        {
            lock (_gate)
            {
                if (_count == 0)
                {
                    return 0;
                }

                double sum = 0;
                for (int i = 0; i < _count; i++)
                {
                    sum += _lags[(_first + i) % Capacity];
                }

                return sum / _count / Rate;
            }
        }
    }

    /// <summary>
    /// Records that at <paramref name="hostSeconds"/> frame <paramref name="framesHeard"/> (fractional) was being heard,
    /// with <paramref name="framesRendered"/> frames rendered in all.
    /// </summary>
    public void Anchor(double hostSeconds, double framesHeard, long framesRendered)
    {
        double offset = framesHeard / Rate - hostSeconds;
        lock (_gate)
        {
            if (_count > 0 && hostSeconds < _lastHost)
            {
                return; // the host clock never goes back; an anchor that does is not one
            }

            int side = _count == 0 || Math.Abs(offset - _estimate) <= JumpSeconds ? 0 : offset > _estimate ? 1 : -1;
            if (side != 0 && (side == _offSide || _offRun == 0))
            {
                if (_offRun == 0)
                {
                    _offSince = hostSeconds;
                }

                _offSide = side;
                _offRun++;
                bool persists = side > 0 ? _offRun >= JumpCount : _offRun >= JumpCount && hostSeconds - _offSince >= BehindSeconds;
                if (persists)
                {
                    // Keep only the run that stands apart: the device's timing changed.
                    int keep = Math.Min(_offRun - 1, _count);
                    _first = (_first + _count - keep) % Capacity;
                    _count = keep;
                    _offRun = 0;
                    Restarts++;
                }
            }
            else
            {
                _offRun = side == 0 ? 0 : 1;
                _offSide = side;
                _offSince = hostSeconds;
            }

            if (_count == Capacity)
            {
                _first = (_first + 1) % Capacity;
                _count--;
            }

            int slot = (_first + _count) % Capacity;
            _hosts[slot] = hostSeconds;
            _offsets[slot] = offset;
            _lags[slot] = Math.Max(0, framesRendered - framesHeard);
            _count++;
            while (_count > 1 && _hosts[_first] < hostSeconds - WindowSeconds)
            {
                _first = (_first + 1) % Capacity;
                _count--;
            }

            // While a jump is being confirmed its anchors stay out of the estimate.
            int used = _count - _offRun;
            _estimate = _offRun > 0 && used > 0 ? Envelope(used) : Envelope(_count);
            _lastHost = hostSeconds;
            _rendered = framesRendered;
        }
    }

    /// <summary>Forgets every anchor (the device was closed or reopened).</summary>
    public void Reset()
    {
        lock (_gate)
        {
            if (_count > 0)
            {
                Restarts++;
            }

            _count = 0;
            _first = 0;
            _offRun = 0;
        }
    }

    /// <summary>The output frame (fractional) heard at <paramref name="hostSeconds"/>; false before any anchor.</summary>
    public bool TryFramesHeardAt(double hostSeconds, out double frames)
    {
        lock (_gate)
        {
            if (_count == 0)
            {
                frames = 0;
                return false;
            }

            frames = Math.Clamp((hostSeconds + _estimate) * Rate, 0, _rendered);
            return true;
        }
    }

    private double Envelope(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _scratch[i] = _offsets[(_first + i) % Capacity];
        }

        var values = _scratch.AsSpan(0, count);
        values.Sort();
        int top = Math.Max(1, count / 16);
        double sum = 0;
        for (int i = count - top; i < count; i++)
        {
            sum += values[i];
        }

        return sum / top;
    }
}
