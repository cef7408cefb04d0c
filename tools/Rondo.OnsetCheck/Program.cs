using System.Globalization;
using System.Runtime.InteropServices;
using Rondo.Core.Chart;

// Measures a recorded play (float32 stereo 44.1 kHz, e.g. from SDL's disk driver): where the effect sounds start
// against the chart's note times, and the output's peak. The music is found in the recording by matching the
// track (decoded to the same raw format, e.g. by sox) and subtracted; what is left are the effects.
if (args.Length < 4)
{
    Console.Error.WriteLine("usage: rondo-onsets <recording.raw> <track.raw> <maidata.txt> <difficulty> [music offset s]");
    return 2;
}

const int Rate = 44100;
var recording = Mono(args[0]);
var track = Mono(args[1]);
using var file = SimaiFile.FromPath(args[2]);
var chart = SimaiConvert.Deserialize(file, "inote_" + args[3]);
file.TryGetValueSpan("first", out var firstSpan);
double first = firstSpan.IsEmpty ? 0 : double.Parse(System.Text.Encoding.UTF8.GetString(firstSpan), CultureInfo.InvariantCulture);
double musicOffset = args.Length > 4 ? double.Parse(args[4], CultureInfo.InvariantCulture) : 0;

double peak = 0;
long atOrPast = 0;
foreach (var s in MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(args[0])))
{
    peak = Math.Max(peak, Math.Abs(s));
    if (Math.Abs(s) >= 1f)
        atOrPast++;
}
Console.WriteLine($"recording {recording.Length / (double)Rate:0.000} s, peak {peak:0.00000} ({20 * Math.Log10(peak):0.00} dBFS), {atOrPast} samples at or past full scale");

// Track position 0 in the recording: its first sound is the track's own first sound (the track is unmuted at a
// position just past 0, before that).
int firstSound = Array.FindIndex(recording, s => s != 0f) - Array.FindIndex(track, s => s != 0f);
const int Window = Rate / 2;
int probe = Rate; // match one second into the track
int best = -1;
double bestError = double.MaxValue, bestGain = 1;
for (int c = Math.Max(0, firstSound - Rate / 10); c <= firstSound + Rate / 10 && c + probe + Window < recording.Length; c++)
{
    double rt = 0, tt = 0;
    for (int i = 0; i < Window; i++)
    {
        rt += recording[c + probe + i] * track[probe + i];
        tt += track[probe + i] * track[probe + i];
    }
    double gain = rt / tt, error = 0;
    for (int i = 0; i < Window; i++)
    {
        double d = recording[c + probe + i] - gain * track[probe + i];
        error += d * d;
    }
    if (error < bestError)
        (best, bestError, bestGain) = (c, error, gain);
}
Console.WriteLine($"track position 0 at recording frame {best} ({best / (double)Rate:0.00000} s), music gain {bestGain:0.0000}, residual rms {Math.Sqrt(bestError / Window):0.0e0}");

var residual = new float[recording.Length];
for (int i = 0; i < recording.Length; i++)
{
    int p = i - best;
    residual[i] = (float)(recording[i] - (p >= 0 && p < track.Length ? bestGain * track[p] : 0));
}

// Chart time t sounds at track position t + offset.
double offset = first + musicOffset;
var lateness = new List<double>();
int missing = 0;
foreach (var frame in chart.noteFrames)
{
    double expected = best + (frame.time + offset) * Rate;
    int from = (int)Math.Round(expected - 0.02 * Rate);
    if (from < 300 || expected + 0.05 * Rate >= residual.Length)
    {
        missing++;
        continue;
    }
    double before = 0;
    for (int i = from - 300; i < from - 20; i++)
        before = Math.Max(before, Math.Abs(residual[i]));
    int onset = -1;
    for (int i = from; i < expected + 0.05 * Rate; i++)
    {
        if (Math.Abs(residual[i]) > 2 * before + 1e-3)
        {
            onset = i;
            break;
        }
    }
    if (onset < 0)
    {
        missing++;
        Console.WriteLine(FormattableString.Invariant($"  no onset found after chart time {frame.time:0.000} s (the sound before it still {before:0.000} loud)"));
        continue;
    }
    lateness.Add((onset - expected) / Rate * 1000);
}

lateness.Sort();
Console.WriteLine($"{chart.noteFrames.Count} note frames, {lateness.Count} onsets found, {missing} not found");
if (lateness.Count > 0)
{
    double Quantile(double q) => lateness[(int)Math.Round(q * (lateness.Count - 1))];
    Console.WriteLine(FormattableString.Invariant(
        $"onset − note time (ms): min {lateness[0]:0.000}, median {Quantile(0.5):0.000}, max {lateness[^1]:0.000}, |x| ≤ 5 ms: {lateness.Count(l => Math.Abs(l) <= 5)}/{lateness.Count}"));
}
return 0;

static float[] Mono(string path)
{
    var stereo = MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(path));
    var mono = new float[stereo.Length / 2];
    for (int i = 0; i < mono.Length; i++)
        mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
    return mono;
}
