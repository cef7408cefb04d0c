using Rondo.Core.Chart;
using Rondo.Engine;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Notes;

namespace Rondo.Game.Gameplay.Field.Scheduler;

/// <summary>
/// Brings the chart to life: every frame it spawns the note frames that are about to fall due (a behaviour
/// per note, a slide per slide path, the each connector of two simultaneous button notes), hands out
/// drawing orders, and re-builds the field after a seek. Owns the play field's geometry constants.
/// </summary>
public sealed class NoteUpdater : Component, IPlayField
{
    public const float PlayFieldRadius = 4.33f;
    public const float AreaARadius = 3.6f;
    public const float AreaBRadius = 2.0f;
    public const float AreaDRadius = 3.8f;
    public const float AreaERadius = 2.8114f;
    public const float CenterRadius = 1.7f;

    // Process-wide: drawing orders keep counting across plays.
    private static int _slideArrowRenderOrder = int.MinValue;
    private static int _tapNoteRenderOrder = int.MaxValue;
    private static int _touchNoteRenderOrder = int.MaxValue;

    private int _currentFrameIndex;
    private double _preRenderTime;

    /// <summary>Receives the slides; without one, slides are skipped.</summary>
    public ISlideSpawner? slideSpawner;

    public static NoteUpdater? Instance { get; private set; }

    /// <summary>How long before its time a frame is spawned, in music seconds.</summary>
    public double ScaledPreRenderTime => _preRenderTime * Persistent.Settings.Mods.Speed.ValueOrDefault;

    /// <summary>Real seconds before its time a frame is spawned.</summary>
    public double PreRenderTime => _preRenderTime;

    /// <summary>The most notes of each kind the chart has on the field at once (the pools are filled to it).</summary>
    public NoteDemand Demand { get; private set; }

    /// <summary>
    /// Why this chart is not played (more notes on the field at once than <see cref="NoteDemand.Playable"/>); null
    /// when it is. A refused play prepares no more than the limit and spawns nothing.
    /// </summary>
    public string? Refusal { get; private set; }

    /// <summary>Notes and slides on the field now (spawned and not yet ended).</summary>
    public int NotesOnField =>
        (ButtonManager.Instance is { } buttons ? buttons.TapNotes.CountActive + buttons.HoldNotes.CountActive : 0)
        + (TouchManager.Instance is { } touch ? touch.TouchNotes.CountActive + touch.TouchHolds.CountActive : 0)
        + (slideSpawner?.SlidesOnField ?? 0);

    /// <summary>Frames not spawned yet that stand at a real time (one at no time never comes).</summary>
    public int FramesLeft
    {
        get
        {
            var frames = Frames;
            var left = 0;
            for (var i = _currentFrameIndex; i < frames.Count; i++)
            {
                if (float.IsFinite(frames[i].time))
                    left++;
            }
            return left;
        }
    }

    /// <summary>Index of the next frame to spawn.</summary>
    public int CurrentFrameIndex => _currentFrameIndex;

    private static IReadOnlyList<NoteFrame> Frames =>
        (IReadOnlyList<NoteFrame>?)DataManager.Instance?.Chart?.noteFrames ?? [];

    protected override void Awake()
    {
        Instance = this;
        var gameplay = Persistent.Settings.Gameplay;
        // Durations are in music time; divide the speed out so that the stored value is real seconds.
        var speed = Persistent.Settings.Mods.Speed.ValueOrDefault;
        _preRenderTime = (Math.Max(gameplay.TapDuration, gameplay.TouchDuration) / speed)
            + Math.Max(gameplay.IntroDuration / speed, gameplay.SlideFadeInDuration.Value);
        if (DataManager.Instance?.Chart is { } chart)
        {
            var demand = NoteDemand.Measure(chart, ScaledPreRenderTime, Persistent.Settings.Judgement.JudgementOffset.Value / speed);
            Refusal = demand.Refusal(NoteDemand.Playable);
            Demand = demand.Clamp(NoteDemand.Playable);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        if (!MusicManager.Paused)
            SpawnNotes();
    }

    /// <summary>Spawns, in chart order, every frame that is due within the pre-render time; stops at the first that is not.</summary>
    public void SpawnNotes()
    {
        var chart = DataManager.Instance?.Chart;
        if (chart is null || Refusal is not null)
            return;
        var frames = chart.noteFrames;
        var horizon = MusicManager.Time + ScaledPreRenderTime;
        while (_currentFrameIndex < frames.Count)
        {
            var frame = frames[_currentFrameIndex];
            if (horizon < frame.time)
                return;
            // A frame at no real time can never be played; spawned, its notes would wait on the field for ever.
            if (float.IsFinite(frame.time))
                RenderFrame(frame);
            _currentFrameIndex++;
        }
    }

    /// <summary>Spawns one frame: its notes, its slides and, for exactly two button notes of an each frame, the connector.</summary>
    public void RenderFrame(NoteFrame noteFrame)
    {
        NoteJudgement? first = null;
        NoteJudgement? second = null;
        Note? firstNote = null;
        var tracked = 0;
        var notes = noteFrame.notes;
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if ((note.location & 0xF0) == 0)
            {
                var judgement = SpawnTapNote(noteFrame, note);
                if (!noteFrame.isEach)
                    continue;
                tracked++;
                if (tracked == 1)
                {
                    first = judgement;
                    firstNote = note;
                }
                else if (tracked == 2)
                {
                    // The connector starts at the shorter of the two.
                    if (note.length < firstNote!.length)
                    {
                        second = first;
                        first = judgement;
                    }
                    else
                    {
                        second = judgement;
                    }
                }
            }
            else
            {
                SpawnTouchNote(noteFrame, note);
            }
        }

        if (slideSpawner is { } slides)
        {
            var paths = noteFrame.slidePaths;
            for (var i = 0; i < paths.Count; i++)
                slides.SpawnSlide(noteFrame, paths[i]);
        }

        if (tracked == 2)
            DrawEachGuide(noteFrame, first!, second!);
    }

    public NoteJudgement SpawnTapNote(NoteFrame noteFrame, Note note)
    {
        var buttons = ButtonManager.Instance ?? throw new InvalidOperationException("The scene has no button manager.");
        NoteBehaviour behaviour = (note.styles & NoteStyles.Hold) != 0 ? buttons.HoldNotes.Get() : buttons.TapNotes.Get();
        behaviour.Initialize(noteFrame, note);
        behaviour.ConsumeRenderOrder(ref _tapNoteRenderOrder);
        return behaviour.NoteJudgement;
    }

    public void SpawnTouchNote(NoteFrame noteFrame, Note note)
    {
        var touch = TouchManager.Instance ?? throw new InvalidOperationException("The scene has no touch manager.");
        touch.MonitorSplash(noteFrame, note);
        NoteBehaviour behaviour = (note.styles & NoteStyles.Hold) != 0 ? touch.TouchHolds.Get() : touch.TouchNotes.Get();
        behaviour.Initialize(noteFrame, note);
        behaviour.ConsumeRenderOrder(ref _touchNoteRenderOrder);
    }

    /// <summary>Shows the arc from <paramref name="start"/>'s note to <paramref name="end"/>'s, carried by the first.</summary>
    public void DrawEachGuide(NoteFrame frame, NoteJudgement start, NoteJudgement end)
    {
        var distance = GetRingDistance(start.data.location, end.data.location);
        var connector = start switch
        {
            TapJudgement tap => tap.Behaviour.eachConnector,
            HoldJudgement hold => hold.Behaviour.eachConnector,
            _ => throw new InvalidOperationException("Invalid judgement type: " + start.GetType().Name),
        };
        if (connector is null)
            return;
        connector.GameObject.SetActive(true);
        connector.Initialize(frame.time, distance);
    }

    /// <summary>Signed button steps from one ring index to another, −3 to +4 (an exact opposite is +4).</summary>
    public static int GetRingDistance(int from, int to) => ((to - from + 3) & 7) - 3;

    /// <summary>The next slide arrow drawing order (counting up from the smallest integer).</summary>
    public static int RequestSlideArrowRenderOrder() => _slideArrowRenderOrder++;

    /// <summary>Moves the frame index to the first frame not earlier than <paramref name="time"/>, searching from where it is.</summary>
    public void SetCurrentNoteCollection(double time)
    {
        var frames = Frames;
        if (frames.Count == 0)
            return;
        if (_currentFrameIndex > frames.Count)
            _currentFrameIndex = frames.Count;
        while (_currentFrameIndex > 0 && frames[_currentFrameIndex - 1].time >= time)
            _currentFrameIndex--;
        while (_currentFrameIndex < frames.Count && frames[_currentFrameIndex].time < time)
            _currentFrameIndex++;
    }

    /// <summary>
    /// Clears the field, seeks the music to <paramref name="time"/> and spawns again from the first frame at
    /// or after <paramref name="time"/> + <paramref name="skipSeconds"/>.
    /// </summary>
    public void SetTimeAndUpdateActiveNotes(double time, double skipSeconds)
    {
        if (ButtonManager.Instance is { } buttons)
        {
            foreach (var target in buttons.targets)
                target.DestroyAllNotes();
        }
        if (TouchManager.Instance is { } touch)
        {
            foreach (var target in touch.targets)
                target.DestroyAllNotes();
        }
        slideSpawner?.DestroyAllSlides();
        TouchManager.Instance?.ClearSplashData();

        MusicManager.Instance?.Seek(time);
        SetCurrentNoteCollection(time + skipSeconds);

        var frames = Frames;
        var horizon = time + skipSeconds + ScaledPreRenderTime;
        while (_currentFrameIndex < frames.Count && frames[_currentFrameIndex].time <= horizon)
        {
            RenderFrame(frames[_currentFrameIndex]);
            _currentFrameIndex++;
        }
    }
}
