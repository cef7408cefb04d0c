using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Scenes;
using Rondo.Engine.Tasks;
using Rondo.Game.Hub.Transitions;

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
            // Nothing to play: back to the menus. Under a transition already running (a restart) the screen is
            // covered, and that one would ignore another: load the menus beneath it.
            if (SceneTransition.Transitioning)
                SceneManager.LoadSceneAsync(Persistent.HubSceneName).Forget();
            else
                SceneTransition.RunOrLoad<FocusTransition>(Persistent.HubSceneName).Forget();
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
