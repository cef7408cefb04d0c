using System.Diagnostics;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

/// <summary>
/// Damaged real charts must fail only with the three chart errors: never an index, null-reference
/// or overflow error, and never a hang.
/// </summary>
public class MutationTests
{
    private const int Iterations = 6000;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    // Bytes that mean something to the reader, so that mutants get past the first construct.
    private static readonly byte[] Alphabet = "0123456789ABCDEbhxfm$@?!*-<>^vVpqszw[]():#{},`/| \n\r\t.e&=\0"u8.ToArray();

    private static readonly Lazy<byte[][]> Charts = new(() => RealCharts.Charts().Select(c => c.Text).ToArray());
    private static readonly Lazy<byte[][]> Files = new(() => RealCharts.Files.Select(File.ReadAllBytes).ToArray());

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DamagedChartsFailOnlyWithChartErrors(int seed)
    {
        RunBounded(seed, Charts.Value, static text =>
        {
            try
            {
                SimaiConvert.Deserialize(text);
            }
            catch (SimaiException)
            {
            }
        });
    }

    [Theory]
    [InlineData(11)]
    public void DamagedContainersReadWithoutErrors(int seed)
    {
        RunBounded(seed, Files.Value, static bytes =>
        {
            using var file = new SimaiFile(new ByteArraySimaiFileReader(bytes));
            var keys = new List<string>();
            file.Enumerate((key, _) => keys.Add(key));
            file.TryGetValue("title", out _);
            foreach (var key in keys)
            {
                if (file.TryGetValueSpan(key, out var value) && key.StartsWith("inote_", StringComparison.Ordinal))
                {
                    try
                    {
                        SimaiConvert.Deserialize(value);
                    }
                    catch (SimaiException)
                    {
                    }
                }
            }
        });
    }

    private static void RunBounded(int seed, byte[][] sources, Action<byte[]> read)
    {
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
                    escaped = e;
                    culprit = mutant;
                    return;
                }
            }
        });

        Assert.True(work.Wait(HangLimit), $"seed {seed}: reading did not finish within {HangLimit}");
        Assert.True(escaped is null, $"seed {seed}: {escaped?.GetType().Name} escaped for input [{Convert.ToBase64String(culprit ?? [])}]\n{escaped}");
    }

    private static byte[] Mutate(Random random, byte[] source)
    {
        var bytes = new List<byte>(source);
        var edits = random.Next(1, 5);
        for (var e = 0; e < edits; e++)
        {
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
                        bytes.Insert(at, random.Next(4) == 0 ? (byte)random.Next(256) : Alphabet[random.Next(Alphabet.Length)]);
                    }

                    break;
                case 3:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 8), bytes.Count - at));
                    break;
                case 4:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    var length = Math.Min(random.Next(1, 16), bytes.Count - at);
                    bytes.InsertRange(random.Next(bytes.Count + 1), bytes.GetRange(at, length));
                    break;
            }
        }

        return bytes.ToArray();
    }
}
