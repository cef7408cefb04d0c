using Rondo.Engine;
using Rondo.Game.Hub.Popups;
using Rondo.Game.Hub.Transitions;

namespace Rondo.Game.Hub;

/// <summary>Shows on the Hub's navigation what stopped a scene transition (the chart file gone, say).</summary>
public sealed class HubMessages : Component
{
    public Navigation? navigation;

    protected override void OnEnable() => SceneTransition.Failed += Show;

    protected override void OnDisable() => SceneTransition.Failed -= Show;

    private void Show(string message)
    {
        if (navigation is not null && !navigation.IsDestroyed)
            navigation.Push<MessagePopup>(message);
    }
}
