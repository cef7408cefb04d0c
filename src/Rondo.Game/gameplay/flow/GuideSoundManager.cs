using Rondo.Audio;
using Rondo.Core.Chart;
using Rondo.Engine;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>Plays the guide ticks against the music clock: one per note frame, one per hold end, one per slide start.</summary>
public sealed class GuideSoundManager : Component
{
    private readonly List<Timestamp> _guideSfx = new();
    private int _currentGuideSfx;

    public static GuideSoundManager? Instance { get; private set; }

    public IReadOnlyList<Timestamp> GuideSfx => _guideSfx;

    /// <summary>Index of the next tick to play.</summary>
    public int CurrentIndex => _currentGuideSfx;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (DataManager.Instance?.Chart is { } chart)
            BuildTimestamps(chart);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The ticks of a chart, by time; ticks of equal time keep the order frames, hold ends, then slides.</summary>
    public void BuildTimestamps(SimaiChart chart)
    {
        var list = new List<Timestamp>();
        foreach (var frame in chart.noteFrames)
        {
            list.Add(new Timestamp(frame.time, false));
            foreach (var note in frame.notes)
            {
                if (note.length > 0)
                    list.Add(new Timestamp(frame.time + note.length, false));
            }
        }
        foreach (var frame in chart.noteFrames)
        {
            foreach (var path in frame.slidePaths)
                list.Add(new Timestamp(frame.time + path.delay, true));
        }
        _guideSfx.Clear();
        _guideSfx.AddRange(list.OrderBy(t => t.time)); // stable: equal times keep insertion order
        _currentGuideSfx = 0;
    }

    protected override void Update()
    {
        var mixer = Persistent.Settings.Mixer;
        var volume = mixer.GuideVolume.Value;
        if (!MusicManager.MusicLoaded || MusicManager.Paused || volume <= 0 || _guideSfx.Count == 0)
            return;
        // A tick sounds when the clock, less the guide offset, reaches its time: sent ahead, it starts on that frame.
        var shift = mixer.GuideOffset.Value / Persistent.Settings.Mods.Speed.ValueOrDefault;
        var horizon = MusicManager.TimeAhead() - shift;
        var playVolume = volume * mixer.EffectsVolume.Value;
        while (_currentGuideSfx < _guideSfx.Count && horizon >= _guideSfx[_currentGuideSfx].time)
        {
            var tick = _guideSfx[_currentGuideSfx];
            var sample = tick.slide ? OneShot.Gameplay.Effects.Slide : OneShot.Gameplay.Effects.Guide;
            MusicManager.PlayAt(sample, tick.time + shift, playVolume);
            _currentGuideSfx++;
        }
    }

    /// <summary>Re-positions the next tick after a seek to <paramref name="time"/>.</summary>
    public void SetTime(double time)
    {
        if (_guideSfx.Count == 0)
            return;
        var o = Persistent.Settings.Mixer.GuideOffset.Value / Persistent.Settings.Mods.Speed.ValueOrDefault;
        var current = _guideSfx[Math.Min(_currentGuideSfx, _guideSfx.Count - 1)];
        if (time < current.time)
        {
            var i = Math.Min(_currentGuideSfx, _guideSfx.Count);
            while (i > 0 && _guideSfx[i - 1].time + o > time)
                i--;
            _currentGuideSfx = i;
        }
        else
        {
            var i = _currentGuideSfx + 1;
            while (i < _guideSfx.Count && _guideSfx[i].time + o < time)
                i++;
            _currentGuideSfx = Math.Min(i, _guideSfx.Count);
        }
    }
}
