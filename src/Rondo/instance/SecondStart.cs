using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Instance;

/// <summary>What a start does when another copy already holds the data folder.</summary>
internal static class SecondStart
{
    public const string AlreadyRunningMessage = "Rondo is already running.";

    // The first copy may still be starting (it listens once its engine is up).
    private static readonly TimeSpan HandOverTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Hands <paramref name="files"/> to the running copy (exit code 0), or without files tells the player that
    /// Rondo is already running (exit code 1); <paramref name="showMessageBox"/> false keeps it to the log and
    /// standard error.
    /// </summary>
    public static int Run(string dataFolder, IReadOnlyList<string> files, bool showMessageBox = true)
    {
        if (files.Count > 0)
        {
            if (SingleInstance.HandOver(dataFolder, files, HandOverTimeout))
            {
                Log.Info($"Rondo is already running; {files.Count} file(s) handed over to it.");
                Console.Error.WriteLine("Rondo is already running: it opens the files there.");
                return 0;
            }
            Log.Error("Rondo is already running, and did not take the files.");
            Console.Error.WriteLine("Rondo is already running, and did not take the files. Open them there, or close it first.");
            return 1;
        }

        Log.Info(AlreadyRunningMessage + $" (another copy holds {Path.Combine(dataFolder, SingleInstance.LockFileName)})");
        Console.Error.WriteLine(AlreadyRunningMessage + " Switch to its window, or close it before starting another.");
        if (showMessageBox)
            Application.ShowMessageBox("Rondo", AlreadyRunningMessage + "\nSwitch to its window, or close it before starting another.");
        return 1;
    }
}
