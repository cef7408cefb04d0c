using Rondo.Audio.Tests.Support;
using Rondo.Core;

namespace Rondo.Audio.Tests;

/// <summary>
/// A track whose data is damaged part of the way in plays what decodes and says why it ends early; one with
/// no sound at all cannot be loaded.
/// </summary>
[Collection(ProcessWideAudio.Name)]
public sealed class DamagedTrackTests
{
    private static readonly Lazy<byte[]> ToneVorbis = new(() =>
        Sox.Convert(Wav.Write(Signals.Sine(44100, 44100 * 20, 0.4f, 440, 550), 44100, 2), ".ogg"));

    /// <summary>A chord over noise at the highest quality: packets that span pages.</summary>
    private static readonly Lazy<byte[]> NoisyVorbis = new(() =>
        Sox.Convert(Wav.Write(Signals.WithNoise(Signals.Sine(44100, 44100 * 20, 0.4f, 440, 550), 0.15f), 44100, 2), ".ogg", "-C", "10"));

    public static TheoryData<string> Soundless => new()
    {
        "vorbis headers only",
        "vorbis headers then junk",
        "mp3 cut inside its tag frame",
        "mp3 tag frame and half an audio frame",
    };

    public static TheoryData<string, double, double> CutShort => new()
    {
        // name, seconds that still play (at most), seconds the file states
        { "vorbis with a damaged page in the middle", 10.5, 20 },
        { "mp3 cut inside a frame", 1.2, 0 },
    };

    [Theory]
    [MemberData(nameof(Soundless))]
    public void ATrackWithNoSoundCannotBeLoaded(string name)
    {
        var data = Make(name);
        var offline = new Offline();

        var error = Assert.Throws<BassException>(() => BassStream.Create(offline.Engine, data, StreamFlags.None, name));

        Assert.Contains("holds no sound", error.Reason);
    }

    [Theory]
    [MemberData(nameof(CutShort))]
    public async Task ATrackThatDecodesShortPlaysWhatThereIsAndLogsWhy(string name, double playsAtMost, double states)
    {
        var data = Make(name);
        var offline = new Offline();
        var errors = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (level, message, _) =>
        {
            if (level == LogLevel.Error && message.Contains(name, StringComparison.Ordinal))
            {
                lock (errors)
                {
                    errors.Add(message);
                }
            }
        };
        try
        {
            var stream = BassStream.Create(offline.Engine, data, StreamFlags.None, name);
            await stream.Decoded.WaitAsync(TimeSpan.FromSeconds(30));

            Assert.InRange(stream.Duration, 0.5, playsAtMost);
            Assert.NotNull(stream.DecodeError);
            var line = Assert.Single(errors);
            Assert.Contains(stream.DecodeError!.Reason, line);
            if (states > 0)
            {
                Assert.Contains($"of the {states:0.00} s the file states", line);
            }
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    /// <summary>
    /// Sound after a lost page would play early by that page's length, out of step with the chart: the track ends
    /// with the last page before the damage, trimmed to its granule position.
    /// </summary>
    [Fact]
    public void AVorbisTrackEndsExactlyWhereItsLastPageBeforeTheDamageEnds()
    {
        var data = (byte[])NoisyVorbis.Value.Clone();
        var pages = Pages(data);
        data[pages[pages.Count / 2] + 200] ^= 0x10;
        long before = BitConverter.ToInt64(data, pages[pages.Count / 2 - 1] + 6);

        var decoded = Decode.All(data);

        Assert.Equal(before, decoded.Frames);
    }

    [Fact]
    public async Task AnUndamagedTrackReportsNothing()
    {
        var offline = new Offline();
        var stream = BassStream.Create(offline.Engine, ToneVorbis.Value, StreamFlags.None, "whole");
        await stream.Decoded.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(20, stream.Duration, 3);
        Assert.Null(stream.DecodeError);
    }

    private static byte[] Make(string name)
    {
        var click = Fixtures.Read("click.mp3"); // a 64 kbit/s stream: 208-byte frames, the first an Info tag
        switch (name)
        {
            case "vorbis headers only":
                return ToneVorbis.Value[..FirstAudioPage(ToneVorbis.Value)];
            case "vorbis headers then junk":
                return [.. ToneVorbis.Value[..FirstAudioPage(ToneVorbis.Value)], .. Junk(64 * 1024)];
            case "vorbis with a damaged page in the middle":
            {
                var data = (byte[])ToneVorbis.Value.Clone();
                var pages = Pages(data);
                data[pages[pages.Count / 2] + 200] ^= 0x10;
                return data;
            }

            case "mp3 cut inside its tag frame":
                return click[..150];
            case "mp3 tag frame and half an audio frame":
                return click[..(208 + 100)];
            case "mp3 cut inside a frame":
                return click[..(click.Length - 100)];
            default:
                throw new ArgumentException(name);
        }
    }

    private static List<int> Pages(byte[] data)
    {
        var pages = new List<int>();
        for (int i = data.AsSpan().IndexOf("OggS"u8); i >= 0;)
        {
            pages.Add(i);
            int next = data.AsSpan(i + 4).IndexOf("OggS"u8);
            i = next < 0 ? -1 : i + 4 + next;
        }

        return pages;
    }

    /// <summary>The first page with a granule position: the headers lie before it.</summary>
    private static int FirstAudioPage(byte[] data) =>
        Pages(data).First(p => BitConverter.ToInt64(data, p + 6) > 0);

    private static byte[] Junk(int length)
    {
        var junk = new byte[length];
        new Random(7).NextBytes(junk);
        return junk;
    }
}
