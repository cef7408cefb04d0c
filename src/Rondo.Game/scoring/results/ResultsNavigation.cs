using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Scoring.Results;

/// <summary>Where the results scene goes when the player continues.</summary>
public static class ResultsNavigation
{
    /// <summary>
    /// Back to the menus. The one place the scene change happens, so that it can go through the focus transition
    /// once the menus have one.
    /// </summary>
    public static Task ToHubAsync() => SceneManager.LoadSceneAsync(Persistent.HubSceneName);
}
