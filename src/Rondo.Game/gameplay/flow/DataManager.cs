using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Scenes;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>Hands the difficulty and chart being played to the play scene's components.</summary>
public sealed class DataManager : Component
{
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
        Chart = chart;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
