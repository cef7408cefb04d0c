using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Transitions;

namespace Rondo.Game.Scoring.Results;

/// <summary>Where the results scene goes when the player continues.</summary>
public static class ResultsNavigation
{
    /// <summary>Back to the menus under the focus transition; the Hub restores the screens it kept across the play.</summary>
    public static Task<bool> ToHubAsync() => SceneTransition.Run<FocusTransition>(Persistent.HubSceneName);
}
