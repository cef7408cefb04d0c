using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Scenes;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>Hands the difficulty and chart being played to the play scene's components.</summary>
public sealed class DataManager : Component
{
    /// <summary>
    /// Set by the scene when it has a slide manager. Without one the scene plays a copy of the chart without
    /// slide paths, so that statistics, guide ticks and the finish agree that no slide is to be judged; the
    /// star notes stay.
    /// </summary>
    public bool keepSlides;

    public static DataManager? Instance { get; private set; }

    public SimaiChart? Chart { get; private set; }

    public Difficulty? Difficulty { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        if (Persistent.GameSequence is not { chart: { } chart } sequence)
        {
            // Nothing to play: back to the menus.
            _ = SceneManager.LoadSceneAsync(Persistent.HubSceneName);
            return;
        }
        Difficulty = sequence.difficulty;
        Chart = keepSlides ? chart : WithoutSlides(chart);
    }

    /// <summary>A copy of the chart whose frames share the notes but hold no slide paths.</summary>
    public static SimaiChart WithoutSlides(SimaiChart chart)
    {
        var copy = new SimaiChart { finishTiming = chart.finishTiming, tempoChanges = chart.tempoChanges };
        copy.noteFrames.Capacity = chart.noteFrames.Count;
        foreach (var frame in chart.noteFrames)
            copy.noteFrames.Add(new NoteFrame { time = frame.time, isEach = frame.isEach, notes = frame.notes });
        return copy;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
