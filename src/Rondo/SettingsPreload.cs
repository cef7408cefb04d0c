using Rondo.Engine.Display;
using Rondo.Game.Gameplay.Flow;

namespace Rondo;

/// <summary>
/// The settings document, loaded on a worker from the program's start so that the window opens meanwhile. The
/// document reads the display's refresh rates, which only the main thread may ask SDL for: the worker's read waits
/// for the main thread, which serves it once SDL's video is up or while it waits here.
/// </summary>
internal sealed class SettingsPreload
{
    private readonly Task<Core.Settings.Settings> _load;
    private bool _reported;

    private SettingsPreload(Task<Core.Settings.Settings> load) => _load = load;

    /// <summary>Raised once on the main thread by <see cref="Wait"/> with the loaded document.</summary>
    public event Action<Core.Settings.Settings>? Loaded;

    /// <summary>Starts the load; call on the main thread before the window opens.</summary>
    public static SettingsPreload Start()
    {
        SdlDisplayModes.ReadOnThisThread();
        return new SettingsPreload(Task.Factory.StartNew(static () => Persistent.Settings, CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    /// <summary>
    /// Waits for the document (main thread), serving the worker's display reads meanwhile. A load that failed
    /// throws here; the next use of the settings then loads them on the main thread.
    /// </summary>
    public Core.Settings.Settings Wait()
    {
        while (!_load.Wait(1))
            SdlDisplayModes.ServeWaitingReads();
        var settings = _load.GetAwaiter().GetResult();
        if (!_reported)
        {
            _reported = true;
            Loaded?.Invoke(settings);
        }
        return settings;
    }
}
