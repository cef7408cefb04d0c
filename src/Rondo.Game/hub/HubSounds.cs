using Rondo.Audio;

namespace Rondo.Game.Hub;

/// <summary>The interface's sounds, silent where the audio system is not running (headless tests).</summary>
public static class HubSounds
{
    public static void Forward()
    {
        if (AudioSystem.Initialized)
            OneShot.UI.Forward?.Play();
    }

    public static void Backward()
    {
        if (AudioSystem.Initialized)
            OneShot.UI.Backward?.Play();
    }
}
