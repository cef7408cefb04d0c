using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>
/// The live score of one play: five built-in statistics and any attached extensions, all fed the
/// same stream of judged notes.
/// </summary>
public sealed class Statistics
{
    private readonly List<IReactiveStatistic> _extensions = [];

    /// <param name="chart">The chart played; its note counts are fixed here.</param>
    /// <param name="fluctuationVisibility">Grade flags counted by the fluctuation statistics, read at every note.</param>
    public Statistics(SimaiChart chart, Func<int> fluctuationVisibility)
    {
        JudgementStats = new JudgementStats(chart);
        FluctuationStats = new FluctuationStats(fluctuationVisibility);
        ComboStats = new ComboStats();
        AchievementStats = new AchievementStats(this);
        DxScoreStats = new DxScoreStats(this);
    }

    /// <summary>Raised after every <see cref="Push"/> and <see cref="Reset"/>.</summary>
    public event Action? OnJudgementReceived;

    public FluctuationStats FluctuationStats { get; }
    public ComboStats ComboStats { get; }
    public JudgementStats JudgementStats { get; }
    public AchievementStats AchievementStats { get; }
    public DxScoreStats DxScoreStats { get; }

    /// <summary>Attached statistics, updated after the built-in ones in this order.</summary>
    public IReadOnlyList<IReactiveStatistic> Extensions => _extensions;

    /// <summary>False once <see cref="SetInvalid"/> was called; an invalid play is not recorded.</summary>
    public bool Valid { get; private set; } = true;

    /// <summary>One judged note. Achievement reads the records the judgement statistics just updated, so the order is fixed.</summary>
    public void Push(NoteCategory type, JudgeData data)
    {
        JudgementStats.OnUpdate(type, data);
        ComboStats.OnUpdate(type, data);
        FluctuationStats.OnUpdate(type, data);
        AchievementStats.OnUpdate(type, data);
        DxScoreStats.OnUpdate(type, data);
        for (var i = 0; i < _extensions.Count; i++)
            _extensions[i].OnUpdate(type, data);
        OnJudgementReceived?.Invoke();
    }

    /// <summary>Back to the state before the first note; note counts and <see cref="Valid"/> stay.</summary>
    public void Reset()
    {
        JudgementStats.Reset();
        ComboStats.Reset();
        FluctuationStats.Reset();
        AchievementStats.Reset();
        DxScoreStats.Reset();
        for (var i = 0; i < _extensions.Count; i++)
            _extensions[i].Reset();
        OnJudgementReceived?.Invoke();
    }

    /// <summary>Marks the play as not to be recorded (practice), for good.</summary>
    public void SetInvalid() => Valid = false;

    public RegistrationHandle RegisterExtension(IReactiveStatistic extension)
    {
        ArgumentNullException.ThrowIfNull(extension);
        _extensions.Add(extension);
        return new RegistrationHandle(_extensions.Count - 1);
    }

    /// <summary>
    /// Removes by swap: the last extension takes the handle's place. A handle taken earlier for the
    /// moved extension no longer names it, so register and unregister last in, first out.
    /// </summary>
    public void UnregisterExtension(RegistrationHandle handle)
    {
        var last = _extensions.Count - 1;
        if ((uint)handle.index > (uint)last)
            throw new ArgumentOutOfRangeException(nameof(handle), handle.index, "No extension has this position.");
        _extensions[handle.index] = _extensions[last];
        _extensions.RemoveAt(last);
    }

    /// <summary>The first extension whose run-time class is exactly <typeparamref name="T"/> (derived classes do not match).</summary>
    public T? GetExtensionOrDefault<T>() where T : class, IReactiveStatistic
    {
        foreach (var extension in _extensions)
        {
            if (extension.GetType() == typeof(T))
                return (T)extension;
        }
        return null;
    }
}
