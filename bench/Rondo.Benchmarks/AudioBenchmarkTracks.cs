/*
 * Supplies encoded audio to the decoding and mixing benchmarks, building it on first request with
 * command-line tools that must be on the path. Get first makes the WAV mix that the other formats
 * are encoded from, then the requested file, and returns its bytes. Run starts one tool and turns
 * a non-zero exit code into an exception. A file that already exists is used as it is, so changed
 * tool arguments take effect only once the folder has been emptied.
 */
using System.Diagnostics;

namespace Rondo.Benchmarks;

/// <summary>
/// A three-minute music-like stereo track (a chord with movement over pink noise) in every format the
/// audio layer decodes, made once with sox, lame and opusenc and kept in the temporary folder.
/// </summary>
internal static class AudioBenchmarkTracks
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "rondo-bench-audio");

    public static byte[] Get(string format)
    {
        Directory.CreateDirectory(Folder);
        string wav = Path.Combine(Folder, "track.wav");
        if (!File.Exists(wav))
        {
            string noise = Path.Combine(Folder, "noise.wav");
            string chord = Path.Combine(Folder, "chord.wav");
            // The -R switch makes sox use a fixed random seed, so the generated noise is the same
            // from one run to the next.
            Run("sox", "-R", "-r", "44100", "-c", "2", "-n", "-b", "16", noise, "synth", "180", "pinknoise", "pinknoise", "vol", "0.15");
            Run("sox", "-R", "-r", "44100", "-c", "2", "-n", "-b", "16", chord, "synth", "180",
                "pluck", "220", "pluck", "330", "tremolo", "3", "60", "vol", "0.5");
            Run("sox", "-R", "-m", noise, chord, wav);
        }

        string file = Path.Combine(Folder, "track." + format);
        if (!File.Exists(file))
        {
            switch (format)
            {
                case "mp3":
                    Run("lame", "--quiet", "-b", "192", wav, file);
                    break;
                case "ogg":
                    Run("sox", "-R", wav, "-C", "5", file);
                    break;
                case "wav":
                    return File.ReadAllBytes(wav);
                case "flac":
                    Run("sox", "-R", wav, "-C", "5", file);
                    break;
                case "opus":
                    Run("opusenc", "--quiet", "--bitrate", "128", wav, file);
                    break;
                default:
                    throw new ArgumentException(format);
            }
        }

        return File.ReadAllBytes(file);
    }

    private static void Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in arguments)
        {
            // Passed one by one, the arguments need no quoting, even when the temporary path
            // contains spaces.
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        // Read to the end before waiting: a tool that filled the error pipe would otherwise block,
        // and WaitForExit would never return.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} failed: {errors}");
        }
    }
}
