/*
 * Damages chart bytes at random and checks that the reader answers with a chart whose times are
 * finite or with a SimaiException, and with nothing else. Each theory hands RunBounded a seed, a
 * lazily loaded set of source texts and a read action. RunBounded picks a source, has Mutate edit
 * a copy, and runs the action on a worker task so that a hang can be timed out. ReadOrFail
 * swallows chart errors, so whatever still escapes the action is a failure and is reported with
 * the seed and the input.
 */
using System.Diagnostics;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

/// <summary>
/// Damaged charts must fail only with chart errors: never an index, null-reference or overflow
/// error, never a hang, and never a chart whose times are not finite.
/// </summary>
public class MutationTests
{
    /// <summary>
    /// A run stops at this count or at Budget, whichever comes first, so a slow machine tries fewer
    /// mutants of the same sequence.
    /// </summary>
    private const int Iterations = 6000;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(6);
    /// <summary>
    /// Budget is looked at only between mutants and cannot interrupt a read that never returns;
    /// this longer limit on the whole task catches that case.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    // Bytes that mean something to the reader, so that mutants get past the first construct.
    private static readonly byte[] Alphabet = "0123456789ABCDEbhxfm$@?!*-<>^vVpqszw[]():#{},`/| \n\r\t.e&=\0"u8.ToArray();

    /// <summary>
    /// Loaded on first use, so the real charts are not touched until a test that needs them runs.
    /// </summary>
    private static readonly Lazy<byte[][]> Charts = new(() => RealCharts.Charts().Select(c => c.Text).ToArray());
    private static readonly Lazy<byte[][]> Files = new(() => RealCharts.Files.Select(File.ReadAllBytes).ToArray());

    /// <summary>
    /// Directory listings come in no guaranteed order; sorting keeps each source at the same index,
    /// so a seed picks the same ones on each machine.
    /// </summary>
    private static readonly Lazy<byte[][]> FixtureCharts = new(() => Directory.GetDirectories(TestPaths.FixtureCharts)
        .Order(StringComparer.Ordinal).Select(d => Path.Combine(d, "maidata.txt")).Where(File.Exists)
        .SelectMany(ChartTexts).ToArray());

    [RealChartsTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DamagedChartsFailOnlyWithChartErrors(int seed) => RunBounded(seed, Charts.Value, static text => ReadOrFail(text));

    // The repository's own fixtures, so that a clone without the real charts still damages something.
    [Theory]
    [InlineData(21)]
    public void DamagedFixtureChartsFailOnlyWithChartErrors(int seed) => RunBounded(seed, FixtureCharts.Value, static text => ReadOrFail(text));

    /// <summary>
    /// Damages whole files instead of single chart texts. No SimaiException is caught around the
    /// container calls, so there even a chart error fails the test; only the chart texts inside may
    /// end in one.
    /// </summary>
    [RealChartsTheory]
    [InlineData(11)]
    public void DamagedContainersReadWithoutErrors(int seed)
    {
        RunBounded(seed, Files.Value, static bytes =>
        {
            using var file = new SimaiFile(new ByteArraySimaiFileReader(bytes));
            var keys = new List<string>();
            // The keys are gathered first and looked up afterwards, so the same damaged bytes pass
            // through both the walk and the keyed lookup.
            file.Enumerate((key, _) => keys.Add(key));
            file.TryGetValue("title", out _);
            foreach (var key in keys)
            {
                // The lookup stands first in the condition so that it runs for each key, also for
                // those that hold no chart.
                if (file.TryGetValueSpan(key, out var value) && key.StartsWith("inote_", StringComparison.Ordinal))
                {
                    ReadOrFail(value);
                }
            }
        });
    }

    /// <summary>Reads a chart text; a chart error is a fine outcome, a chart with a time that is not finite is not.</summary>
    private static void ReadOrFail(ReadOnlySpan<byte> text)
    {
        SimaiChart chart;
        try
        {
            chart = SimaiConvert.Deserialize(text);
        }
        catch (SimaiException)
        {
            return;
        }

        // IsFinite rejects NaN as well as both infinities, which a plain range comparison could
        // let through.
        var finite = float.IsFinite(chart.finishTiming) && chart.noteFrames.TrueForAll(f =>
            float.IsFinite(f.time) && f.notes.TrueForAll(n => float.IsFinite(n.length)) &&
            f.slidePaths.TrueForAll(p => float.IsFinite(p.delay) && float.IsFinite(p.duration)));
        if (!finite)
        {
            // This is not a SimaiException, so RunBounded records it like any other escaped error,
            // together with the input.
            throw new InvalidDataException("a chart with a time that is not finite was read");
        }
    }

    /// <summary>
    /// The spans given to the callback cannot be stored in a list, so each value is copied; the
    /// copies also outlive the file, which is disposed on return.
    /// </summary>
    private static IEnumerable<byte[]> ChartTexts(string path)
    {
        var texts = new List<byte[]>();
        using var file = SimaiFile.FromPath(path);
        file.Enumerate((key, value) =>
        {
            if (key.StartsWith("inote_", StringComparison.Ordinal))
            {
                texts.Add(value.ToArray());
            }
        });
        return texts;
    }

    private static void RunBounded(int seed, byte[][] sources, Action<byte[]> read)
    {
        // With no sources the index below would be out of range inside the task, which would hide
        // the real cause.
        Assert.NotEmpty(sources);
        Exception? escaped = null;
        byte[]? culprit = null;
        var work = Task.Run(() =>
        {
            var random = new Random(seed);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Iterations && clock.Elapsed < Budget; i++)
            {
                var mutant = Mutate(random, sources[random.Next(sources.Length)]);
                try
                {
                    read(mutant);
                }
                catch (Exception e)
                {
                    // The worker writes these two before it ends and the test thread reads them
                    // only after Wait has returned true, so they need no lock.
                    escaped = e;
                    culprit = mutant;
                    return;
                }
            }
        });

        Assert.True(work.Wait(HangLimit), $"seed {seed}: reading did not finish within {HangLimit}");
        // The message is built even when nothing escaped, hence the empty fallback. The Base64
        // text lets a failing input be replayed directly.
        Assert.True(escaped is null, $"seed {seed}: {escaped?.GetType().Name} escaped for input [{Convert.ToBase64String(culprit ?? [])}]\n{escaped}");
    }

    /// <summary>
    /// Applies one to four edits to a copy, since the source array is shared by later iterations.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] source)
    {
        var bytes = new List<byte>(source);
        var edits = random.Next(1, 5);
        for (var e = 0; e < edits; e++)
        {
            // The position may equal the length, so that inserts can also land at the end. Cases 0
            // and 1 need an existing byte; without one they fall to the default case, which then
            // copies zero bytes and changes nothing.
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(6))
            {
                case 0 when at < bytes.Count:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when at < bytes.Count:
                    bytes[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                case 2:
                    for (var n = random.Next(1, 4); n > 0; n--)
                    {
                        // One inserted byte in four is drawn from all 256 values, the rest from
                        // Alphabet.
                        bytes.Insert(at, random.Next(4) == 0 ? (byte)random.Next(256) : Alphabet[random.Next(Alphabet.Length)]);
                    }

                    break;
                case 3:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 8), bytes.Count - at));
                    break;
                case 4:
                    // Cuts the text off here; position 0 leaves it empty, and the later edits must
                    // cope with that.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    var length = Math.Min(random.Next(1, 16), bytes.Count - at);
                    // Repeats a run of up to 15 bytes elsewhere. GetRange copies the run before
                    // the insert shifts the list.
                    bytes.InsertRange(random.Next(bytes.Count + 1), bytes.GetRange(at, length));
                    break;
            }
        }

        return bytes.ToArray();
    }
}
