using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Home;

namespace Rondo.Game.Hub;

/// <summary>
/// The Hub's start sequence: restores the screens kept across a play, waits for the library, and on the first
/// visit shows the home screen, offers the archives left for installation and refreshes the library.
/// </summary>
public sealed class Startup : Component
{
    /// <summary>The navigation of this Hub scene.</summary>
    public Navigation? navigationContext;

    /// <summary>The stack kept across scene loads (empty at process start).</summary>
    public static NavigationStack stack { get; private set; } = new();

    /// <summary>
    /// Loads the library when none is loaded; the program sets one that also installs its bundled levels on the
    /// first run. By default the library is read from the data folder.
    /// </summary>
    public static Func<Task<DataLibrary>> LoadLibrary { get; set; } = static () => DataLibrary.LoadFromDisk();

    /// <summary>The archive installer whose files the sequence offers to install.</summary>
    public static ILmzFileInstaller Installer { get; set; } = new LmzFileInstaller();

    /// <summary>The running sequence (for tests and for screens that wait on it).</summary>
    public Task? Sequence { get; private set; }

    /// <summary>Reads the fonts' character tables ahead of the first screen, so its first frame does not.</summary>
    public static void PreloadFonts()
    {
        var font = Engine.Text.Font.Default;
        for (var c = 0x20; c < 0x7F; c++)
            font.CanDraw(c);
    }

    /// <summary>Empties the kept stack (process start).</summary>
    public static void ResetStack() => stack = new NavigationStack();

    protected override void Start()
    {
        if (navigationContext is not null)
            Sequence = Run(navigationContext);
    }

    private static async Task Run(Navigation navigation)
    {
        try
        {
            if (stack.Count == 0)
                stack = navigation.stack;
            else
                navigation.LoadStack(stack);

            if (!DataLibrary.IsLoaded)
                await LoadLibrary();

            // Back from a play: the screens shown before it are back, nothing else to do. A play started from
            // the command line had no screens before it; that Hub starts as a first visit does.
            if (Persistent.GameSequence is not null && navigation.stack.Count > 0)
                return;

            navigation.Push<HomeScreen>(null, animate: true);
            Gameplay.Theme.ThemeArt.PrepareInBackground();

            Installer.MarkPersistentFiles();
            if (Installer.HasFilesToInstall)
                await Installer.Prompt(navigation);

            if (DataLibrary.Instance is { } library && !library.IsSynchronized())
                await library.UpdateAll(null, Application.ExitCancellationToken);
            // The crash-report question is not asked: this build sends no crash reports.
        }
        catch (Exception e)
        {
            Log.Error("The Hub's start sequence stopped", e);
        }
    }
}
