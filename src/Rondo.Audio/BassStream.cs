using Rondo.Audio.Decoding;
using Rondo.Audio.Mixing;
using Rondo.Core;

namespace Rondo.Audio;

/// <summary>
/// A decoded track, played as a source of a mixer. The whole sound is decoded into memory — the first
/// second at once, the rest on a worker thread — so seeking is sample-exact. Until decoding is done the
/// position may run ahead of the data; it keeps time in silence (state <see cref="ChannelState.Stalled"/>).
/// </summary>
public sealed class BassStream : AudioChannel
{
    /// <summary>Largest file we read into memory.</summary>
    public const long MaxFileBytes = 1L << 30;

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromMinutes(2) };

    private readonly CancellationTokenSource _cancel = new();
    private BassException? _decodeError;

    private BassStream(AudioEngine engine, PcmBuffer pcm, StreamFlags flags)
        : base(engine, new ChannelInfo(pcm.SampleRate, pcm.Channels), new Voice(pcm))
    {
        PlaybackVoice!.Looping = (flags & StreamFlags.Loop) != 0;
        Decoded = Task.CompletedTask;
    }

    /// <summary>Completes when the whole sound is in memory (or decoding stopped at an error); never faults.</summary>
    public Task Decoded { get; private set; }

    /// <summary>Why decoding stopped before the end of the file, if it did; the stream then ends there.</summary>
    public BassException? DecodeError => Volatile.Read(ref _decodeError);

    /// <summary>The mixer this stream is plugged into.</summary>
    public AudioMixer? Mixer { get; internal set; }

    internal Voice VoiceUnsafe => PlaybackVoice!;

    /// <summary>Opens and decodes a sound file; a file we cannot read or decode raises <see cref="BassException"/>.</summary>
    public static BassStream FromFile(string fullFilePath, StreamFlags flags = StreamFlags.None)
    {
        var engine = AudioSystem.RequireEngine();
        var decoder = OpenFile(fullFilePath, out long length);
        return Create(engine, decoder, length, flags, fullFilePath);
    }

    /// <summary>A stream over encoded bytes; none (and the failure logged) when they cannot be decoded.</summary>
    public static BassStream? FromBytes(byte[] audioData, StreamFlags flags = StreamFlags.None)
    {
        ArgumentNullException.ThrowIfNull(audioData);
        try
        {
            return Create(AudioSystem.RequireEngine(), audioData, flags, "sound in memory");
        }
        catch (BassException e)
        {
            Log.Error($"Cannot create a stream from memory: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Downloads a sound over HTTP(S) and opens it; <paramref name="onDownloaded"/> receives the bytes.
    /// A failed download or an undecodable file raises <see cref="BassException"/>.
    /// </summary>
    public static async Task<BassStream> FromUrl(Uri url, StreamFlags flags = StreamFlags.None,
        Action<byte[]>? onDownloaded = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"Only http and https addresses can be streamed, not '{url}'.", nameof(url));
        }

        var engine = AudioSystem.RequireEngine();
        byte[] data;
        try
        {
            using var response = await Http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            if (response.Content.Headers.ContentLength > MaxFileBytes)
            {
                throw new BassException(AudioError.TooLarge, $"'{url}' is larger than {MaxFileBytes >> 20} MB");
            }

            await using var body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
            using var memory = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
            {
                if (memory.Length + read > MaxFileBytes)
                {
                    throw new BassException(AudioError.TooLarge, $"'{url}' is larger than {MaxFileBytes >> 20} MB");
                }

                memory.Write(chunk, 0, read);
            }

            data = memory.ToArray();
        }
        catch (HttpRequestException e)
        {
            throw new BassException(AudioError.FileOpen, $"cannot download '{url}': {e.Message}", e);
        }

        onDownloaded?.Invoke(data);
        return Create(engine, data, flags, url.ToString());
    }

    internal static BassStream Create(AudioEngine engine, byte[] data, StreamFlags flags, string name) =>
        Create(engine, AudioDecoding.Open(data), data.Length, flags, name);

    /// <summary>A stream decoding from <paramref name="decoder"/> (owned from here on) over <paramref name="sourceBytes"/> of encoded data.</summary>
    internal static BassStream Create(AudioEngine engine, AudioDecoder decoder, long sourceBytes, StreamFlags flags, string name)
    {
        var pcm = AudioDecoding.CreateBuffer(decoder, sourceBytes, engine.Chunks);
        bool ended;
        try
        {
            // The first second at once: a file that is broken from the start fails here, not later.
            ended = AudioDecoding.Decode(decoder, pcm, decoder.SampleRate, CancellationToken.None);
        }
        catch
        {
            decoder.Dispose();
            throw;
        }

        BassStream stream;
        if (ended)
        {
            string? shortfall;
            try
            {
                if (!AudioDecoding.HasSound(decoder, pcm))
                {
                    string reason = decoder.Damage is null ? "" : $": {decoder.Damage}";
                    throw new BassException(decoder.Damage is null ? AudioError.Truncated : AudioError.Corrupt, $"'{name}' holds no sound{reason}");
                }

                shortfall = AudioDecoding.Shortfall(decoder, pcm);
            }
            finally
            {
                decoder.Dispose();
            }

            pcm.Complete();
            stream = new BassStream(engine, pcm, flags);
            if (shortfall is not null)
            {
                stream.ReportDamage(name, pcm, new BassException(AudioError.Corrupt, shortfall), stopped: false);
            }
        }
        else
        {
            stream = new BassStream(engine, pcm, flags);
            var cancel = stream._cancel.Token;
            // Not cancellable before it starts: a stream disposed at once must still close its decoder and give its
            // blocks back, which DecodeRest does when it sees the cancellation.
            stream.Decoded = Task.Factory.StartNew(() => stream.DecodeRest(decoder, pcm, name, cancel),
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        return stream;
    }

    /// <summary>Unplugs the stream from its mixer, stops it, stops decoding and lets its sound go.</summary>
    public override void Dispose()
    {
        Mixer?.RemoveChannel(this);
        lock (Engine.Sync)
        {
            if (IsDisposed)
            {
                return;
            }

            IsDisposed = true;
            PlaybackVoice!.Release();
        }

        _cancel.Cancel();
    }

    /// <summary>Internal for the tests and benchmarks that decode from a file without the audio system.</summary>
    internal static AudioDecoder OpenFile(string path, out long length)
    {
        try
        {
            if (!File.Exists(path))
            {
                throw new BassException(AudioError.FileOpen, $"'{path}' does not exist");
            }

            return AudioDecoding.OpenFile(path, MaxFileBytes, out length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BassException(AudioError.FileOpen, $"cannot read '{path}': {e.Message}", e);
        }
    }

    /// <summary>Keeps <paramref name="error"/> as <see cref="DecodeError"/> and logs it; <paramref name="stopped"/>: decoding ended there.</summary>
    private void ReportDamage(string name, PcmBuffer pcm, BassException error, bool stopped)
    {
        Volatile.Write(ref _decodeError, error);
        double seconds = pcm.Available / (double)pcm.SampleRate;
        Log.Error(stopped
            ? $"Decoding '{name}' stopped at {seconds:0.000} s: {error.Message}"
            : $"'{name}' is damaged ({seconds:0.000} s decoded): {error.Message}");
    }

    private void DecodeRest(AudioDecoder decoder, PcmBuffer pcm, string name, CancellationToken cancel)
    {
        try
        {
            AudioDecoding.DecodeToEnd(decoder, pcm, cancel);
            string? shortfall = AudioDecoding.Shortfall(decoder, pcm);
            if (shortfall is not null)
            {
                ReportDamage(name, pcm, new BassException(AudioError.Corrupt, shortfall), stopped: false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            ReportDamage(name, pcm, e as BassException ?? new BassException(AudioError.Corrupt, e.Message, e), stopped: true);
        }
        finally
        {
            pcm.Complete(Engine.Sync);
            decoder.Dispose();
        }
    }
}
