using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Game.Gameplay.Flow;

namespace Rondo;

/// <summary>Keys of the play scene on a desktop: Escape leaves the play, P pauses and resumes.</summary>
internal sealed class PlayKeys : Component
{
    protected override void Update()
    {
        if (GameManager.Instance is not { } game)
            return;
        if (InputSystem.GetKeyDown(Key.Escape))
            game.Quit();
        else if (InputSystem.GetKeyDown(Key.P))
        {
            if (GameManager.Paused)
                game.Resume();
            else
                game.Pause();
        }
    }
}
