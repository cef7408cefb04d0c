/*
 * Turns WAV bytes into another format by running the sox command on files in one temporary folder,
 * shared by the process. Convert writes the input, has Run execute sox, reads the result back and
 * deletes both files. Run blocks until sox exits and throws InvalidOperationException when it
 * cannot start or returns a non-zero code, in which case Convert's clean-up is skipped.
 */
using System.Diagnostics;

namespace Rondo.Audio.Tests.Support;

/// <summary>Runs sox to make encoded fixtures at test time (FLAC and Ogg Vorbis come with every sox).</summary>
internal static class Sox
{
    private static readonly string Folder = Directory.CreateTempSubdirectory("rondo-audio-tests-").FullName;
    private static int s_counter;

    /// <summary>Converts <paramref name="wav"/> to a file with <paramref name="extension"/>; <paramref name="options"/> go before the output name.</summary>
    public static byte[] Convert(byte[] wav, string extension, params string[] options)
    {
        // The atomic counter gives each call its own file names, so parallel conversions do not
        // overwrite each other.
        int id = Interlocked.Increment(ref s_counter);
        string input = Path.Combine(Folder, $"in{id}.wav");
        string output = Path.Combine(Folder, $"out{id}{extension}");
        File.WriteAllBytes(input, wav);
        Run(["-R", input, .. options, output]);
        var bytes = File.ReadAllBytes(output);
        File.Delete(input);
        File.Delete(output);
        return bytes;
    }

    private static void Run(string[] arguments)
    {
        var start = new ProcessStartInfo("sox") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("These tests need sox on PATH (apt-get install sox).", e);
        }

        using (process)
        {
            // Reading to the end comes before the wait, as a child that fills the pipe would block
            // while this process waits for it.
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"sox {string.Join(' ', arguments)} failed: {errors}");
            }
        }
    }
}
