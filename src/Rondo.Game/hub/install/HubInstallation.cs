using System.Collections.Concurrent;
using Rondo.Core;
using Rondo.Core.Library.Download;
using Rondo.Core.Library.Install;
using Rondo.Core.Settings;
using Rondo.Engine.Resources;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Hub.Install;

/// <summary>
/// The process's one archive installer and download queue, and what waits for the Hub to show: links handed over
/// (program arguments, a second start) and notices (a file picker that cannot open). Any thread may hand things
/// over; the Hub's <see cref="InstallListener"/> takes them on the main thread.
/// </summary>
public static class HubInstallation
{
    private static readonly object Gate = new();
    private static readonly ConcurrentQueue<string> Links = new();
    private static readonly ConcurrentQueue<string> Notices = new();
    private static ArchiveInstaller? s_installer;
    private static LevelDownloadQueue? s_downloads;
    private static Func<ArchiveInstallerOptions>? s_options;

    /// <summary>Sets how the installer is made (the executable gives the tutorial archive's path); before first use.</summary>
    public static void Configure(Func<ArchiveInstallerOptions> options)
    {
        lock (Gate)
            s_options = options;
    }

    /// <summary>The installer of the data folder, made on first use.</summary>
    public static ArchiveInstaller Installer
    {
        get
        {
            lock (Gate)
                return s_installer ??= new ArchiveInstaller(Persistent.PersistentDataPath, s_options?.Invoke() ?? DefaultOptions());
        }
    }

    /// <summary>The download queue, made on first use with the installer.</summary>
    public static LevelDownloadQueue Downloads
    {
        get
        {
            var installer = Installer;
            lock (Gate)
                return s_downloads ??= new LevelDownloadQueue(installer);
        }
    }

    /// <summary>Replaces the download queue (a test's server handler); null makes a default one on next use.</summary>
    public static void UseDownloads(LevelDownloadQueue? downloads)
    {
        lock (Gate)
            s_downloads = downloads;
    }

    private static ArchiveInstallerOptions DefaultOptions() => new()
    {
        SongSelect = Persistent.Settings.SongSelect,
        SaveSettings = static () => Settings.Save(),
    };

    /// <summary>Start of the process: forgets any queue and clears what a stopped run left in the data folder.</summary>
    public static void QueueFiles() => Installer.QueueFiles();

    /// <summary>
    /// One program argument or handed-over item: a rondo: link waits for the Hub to ask about it, a file goes into
    /// the engine's opened-files queue. False for anything else (reported by the caller).
    /// </summary>
    public static bool HandOver(string item)
    {
        if (DeepLink.IsLink(item))
        {
            Links.Enqueue(item);
            return true;
        }
        return OpenedFiles.Enqueue(item);
    }

    /// <summary>Queues a message for the Hub to show (any thread).</summary>
    public static void Notify(string message) => Notices.Enqueue(message);

    internal static bool TryTakeLink(out string link) => Links.TryDequeue(out link!);

    internal static bool TryTakeNotice(out string message) => Notices.TryDequeue(out message!);

    /// <summary>Forgets the installer, the queue and everything waiting (tests; a new data folder).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            s_downloads?.Dispose();
            s_downloads = null;
            s_installer = null;
            s_options = null;
        }
        Links.Clear();
        Notices.Clear();
    }
}
