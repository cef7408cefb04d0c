/*
 * Runs ffprobe on a file, turns its text output into a size, frame rate and duration, and works
 * out the size to decode at. TryProbe starts the process and hands its output to TryParse, which
 * decides whether the stream is usable. FitInside relies on the positive width and height that a
 * successful parse guarantees.
 */
using System.Diagnostics;
using System.Globalization;

namespace Rondo.Engine.Video;

/// <summary>What <c>ffprobe</c> says about a file's first video stream.</summary>
public readonly record struct VideoInfo(int Width, int Height, double FrameRate, double Duration)
{
    internal static bool TryProbe(string ffprobe, string path, out VideoInfo info, out string error)
    {
        info = default;
        var start = new ProcessStartInfo(ffprobe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // Arguments go one by one, never through a shell, so a file name cannot add options or commands.
        foreach (var a in (ReadOnlySpan<string>)["-v", "error", "-select_streams", "v:0",
                     "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate:format=duration",
                     "-of", "default=noprint_wrappers=1", "--", path])
            start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            var err = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                error = "ffprobe took too long";
                return false;
            }
            if (p.ExitCode != 0)
            {
                error = err.Trim().Length > 0 ? err.Trim() : $"ffprobe exit code {p.ExitCode}";
                return false;
            }
            return TryParse(output, out info, out error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the program cannot be started, so it becomes an
            // ordinary failure with a reason.
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads ffprobe's "key=value" lines.</summary>
    internal static bool TryParse(string output, out VideoInfo info, out string error)
    {
        int w = 0, h = 0;
        double avg = 0, raw = 0, duration = 0;
        // Lines may come in any order, and trimming also removes the carriage return of Windows
        // line ends. A number that fails to parse leaves 0.
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = line.IndexOf('=');
            if (eq < 0) continue;
            var key = line[..eq];
            var value = line[(eq + 1)..];
            switch (key)
            {
                case "width": int.TryParse(value, CultureInfo.InvariantCulture, out w); break;
                case "height": int.TryParse(value, CultureInfo.InvariantCulture, out h); break;
                case "avg_frame_rate": avg = Rate(value); break;
                case "r_frame_rate": raw = Rate(value); break;
                case "duration": double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out duration); break;
            }
        }
        // The average rate wins; the raw rate stands in when the average is zero or 1000 and
        // above. With avg 0 and raw 25 the result is 25.
        var rate = avg is > 0 and < 1000 ? avg : raw is > 0 and < 1000 ? raw : 0;
        info = new VideoInfo(w, h, rate, duration);
        // An unknown duration is no error: it stays 0, and callers must allow for that.
        error = w <= 0 || h <= 0 ? "no video stream" : rate <= 0 ? "unknown frame rate" : "";
        return error.Length == 0;
    }

    /// <summary>
    /// Accepts a plain number or a fraction: "30000/1001" gives about 29.97, while "0/0" gives 0
    /// and so counts as unknown.
    /// </summary>
    private static double Rate(string s)
    {
        var slash = s.IndexOf('/');
        if (slash < 0) return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0;
        return double.TryParse(s[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(s[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d != 0
            ? n / d : 0;
    }

    /// <summary>The largest size with the video's aspect that fits the box (even numbers, at least 2).</summary>
    public (int Width, int Height) FitInside(int maxWidth, int maxHeight)
    {
        // The 1.0 caps the scale, so a small video is never enlarged.
        var scale = Math.Min(1.0, Math.Min((double)maxWidth / Width, (double)maxHeight / Height));
        // Clearing the lowest bit rounds down to even: 1000x500 in a 333x333 box scales by 0.333
        // to 332x166.
        var w = Math.Max(2, (int)(Width * scale) & ~1);
        var h = Math.Max(2, (int)(Height * scale) & ~1);
        return (w, h);
    }
}
