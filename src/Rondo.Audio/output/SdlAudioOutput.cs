using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rondo.Audio.Mixing;
using Rondo.Core;
using SDL;

namespace Rondo.Audio.Output;

/// <summary>
/// The default SDL playback device, fed by an SDL audio stream in pull mode: SDL's audio thread asks for
/// frames and the engine renders them, so frames rendered is the clock. The device is opened once, with the
/// small buffer; without low latency the stream is kept further ahead (<see cref="NormalFrames"/> in all), so a
/// late render does not run dry. Changing the latency only changes how far ahead the stream is kept: the device
/// is never reopened, so nothing goes silent at a scene change (and a recording by SDL's disk driver, which
/// empties its file whenever the device opens, stays whole).
/// </summary>
internal sealed unsafe class SdlAudioOutput : IAudioOutput
{
    /// <summary>Device buffer in frames while the position must match what is heard (about 10 ms).</summary>
    public const int LowLatencyFrames = 512;

    /// <summary>Frames buffered in all otherwise (the device's and those queued ahead): more room for a busy machine.</summary>
    public const int NormalFrames = 2048;

    private const int FrameBytes = 2 * sizeof(float);

    private readonly AudioEngine _engine;
    private readonly float[] _buffer = new float[AudioEngine.BlockFrames * 2];
    private GCHandle _self;
    private SDL_AudioStream* _stream;
    private string _deviceName = "default device";
    private volatile bool _lowLatency;
    private int _failures;

    private SdlAudioOutput(AudioEngine engine)
    {
        _engine = engine;
        _self = GCHandle.Alloc(this);
    }

    public string Name { get; private set; } = "SDL";

    /// <summary>Frames in the device's buffer, as the device reports it.</summary>
    public int DeviceBufferFrames { get; private set; }

    /// <summary>The device's own format (SDL converts our 44.1 kHz float stereo to it).</summary>
    public SDL_AudioSpec DeviceFormat { get; private set; }

    /// <summary>The playback device to open by name; empty for the system's default (also when the named one is gone).</summary>
    public static string PreferredDevice { get; set; } = "";

    /// <summary>Device buffer in frames to ask for; 0 for the default (<see cref="LowLatencyFrames"/>).</summary>
    public static int PreferredBufferFrames { get; set; }

    /// <summary>
    /// Seconds between rendering a frame and its being heard, as the clock measures it in the callback (the frames
    /// queued in the stream plus the device's buffer); before the first callback, what the buffer sizes promise.
    /// </summary>
    public double LatencySeconds =>
        _engine.Clock.IsAnchored ? _engine.Clock.LatencySeconds
        : DeviceFormat.freq > 0 ? (double)(DeviceBufferFrames + (_lowLatency ? 0 : AheadFrames)) / DeviceFormat.freq : 0;

    /// <summary>The names of the playback devices SDL lists now (empty when its audio is not running).</summary>
    public static IReadOnlyList<string> PlaybackDeviceNames()
    {
        var names = new List<string>();
        using var devices = SDL3.SDL_GetAudioPlaybackDevices();
        if (devices is null)
        {
            return names;
        }

        for (int i = 0; i < devices.Count; i++)
        {
            if (SDL3.SDL_GetAudioDeviceName(devices[i]) is { Length: > 0 } name)
            {
                names.Add(name);
            }
        }

        return names;
    }

    /// <summary>Closes and opens the device again with the preferred device and buffer.</summary>
    public void Reopen()
    {
        if (_stream == null)
        {
            return;
        }

        Close();
        if (!Open(_lowLatency, out string failure))
        {
            Log.Error($"The audio device could not be reopened: {failure}");
            return;
        }

        Log.Info($"Audio output: {Name}");
    }

    /// <summary>Opens the default device; null and a reason when there is none (no library, no sound card, no server).</summary>
    public static SdlAudioOutput? TryOpen(AudioEngine engine, bool lowLatency, out string failure)
    {
        try
        {
            if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                failure = $"SDL audio cannot start: {SDL3.SDL_GetError()}";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            failure = $"the SDL library cannot be loaded: {e.Message}";
            return null;
        }

        var output = new SdlAudioOutput(engine);
        if (!output.Open(lowLatency, out failure))
        {
            output._self.Free();
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }

        return output;
    }

    /// <summary>Low latency: the stream holds nothing beyond what the device asks for; otherwise it is kept ahead.</summary>
    public void SetLowLatency(bool lowLatency)
    {
        if (lowLatency == _lowLatency || _stream == null)
        {
            return;
        }

        _lowLatency = lowLatency;
        Name = Describe(lowLatency);
        Log.Info($"Audio output: {Name}");
    }

    public void Dispose()
    {
        Close();
        if (_self.IsAllocated)
        {
            _self.Free();
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }

    private bool Open(bool lowLatency, out string failure)
    {
        int frames = PreferredBufferFrames > 0 ? PreferredBufferFrames : LowLatencyFrames;
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var spec = new SDL_AudioSpec
        {
            format = SDL_AudioFormat.SDL_AUDIO_F32LE,
            channels = 2,
            freq = AudioEngine.SampleRate,
        };
        var stream = SDL3.SDL_OpenAudioDeviceStream(FindDevice(PreferredDevice), &spec, &Pull, GCHandle.ToIntPtr(_self));
        if (stream == null)
        {
            failure = $"no playback device: {SDL3.SDL_GetError()}";
            return false;
        }

        var device = SDL3.SDL_GetAudioStreamDevice(stream);
        SDL_AudioSpec deviceSpec;
        int deviceFrames;
        DeviceBufferFrames = SDL3.SDL_GetAudioDeviceFormat(device, &deviceSpec, &deviceFrames) ? deviceFrames : 0;
        DeviceFormat = deviceSpec;
        _deviceName = SDL3.SDL_GetAudioDeviceName(device) ?? "default device";
        _stream = stream;
        _lowLatency = lowLatency;
        Name = Describe(lowLatency);
        SDL3.SDL_ResumeAudioStreamDevice(stream);
        failure = "";
        return true;
    }

    private static SDL_AudioDeviceID FindDevice(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK;
        }

        using var devices = SDL3.SDL_GetAudioPlaybackDevices();
        for (int i = 0; devices is not null && i < devices.Count; i++)
        {
            if (SDL3.SDL_GetAudioDeviceName(devices[i]) == name)
            {
                return devices[i];
            }
        }

        Log.Warning($"The audio device '{name}' is not there; the default device is used.");
        return SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK;
    }

    private string Describe(bool lowLatency) =>
        $"SDL device '{_deviceName}' (driver {SDL3.SDL_GetCurrentAudioDriver()}), {DeviceFormat.freq} Hz, " +
        $"buffer {DeviceBufferFrames} frames" +
        (lowLatency ? ", low latency" : $", {AheadFrames} more kept ahead");

    /// <summary>Frames the stream is kept ahead of the device without low latency.</summary>
    private int AheadFrames => Math.Max(0, NormalFrames - Math.Max(DeviceBufferFrames, 1));

    private void Close()
    {
        if (_stream != null)
        {
            // Destroying the stream waits for a running callback and closes its device.
            SDL3.SDL_DestroyAudioStream(_stream);
            _stream = null;
            _engine.Clock.Reset();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (GCHandle.FromIntPtr(userdata).Target is SdlAudioOutput output)
        {
            output.Fill(stream, additionalAmount, totalAmount);
        }
    }

    private void Fill(SDL_AudioStream* stream, int additionalBytes, int totalBytes)
    {
        // The device asks now; what it takes starts sounding once the buffer it plays has run out.
        double host = SDL3.SDL_GetTicksNS() / 1e9;
        int bytes = additionalBytes;
        if (!_lowLatency)
        {
            // After the device takes its total, keep AheadFrames queued.
            int queued = SDL3.SDL_GetAudioStreamQueued(stream);
            bytes = Math.Max(bytes, AheadFrames * FrameBytes + totalBytes - Math.Max(queued, 0));
        }

        int frames = bytes / FrameBytes;
        while (frames > 0)
        {
            int count = Math.Min(frames, AudioEngine.BlockFrames);
            var block = _buffer.AsSpan(0, count * 2);
            try
            {
                _engine.Render(block);
            }
            catch (Exception e)
            {
                // Never let an exception cross into SDL's thread; sound silence and say so once in a while.
                block.Clear();
                if (_failures++ % 1000 == 0)
                {
                    Log.Error($"Mixing failed: {e}");
                }
            }

            fixed (float* data = _buffer)
            {
                SDL3.SDL_PutAudioStreamData(stream, (IntPtr)data, count * 2 * sizeof(float));
            }

            frames -= count;
        }

        AnchorClock(stream, host);
    }

    /// <summary>
    /// At <paramref name="host"/> the frame heard is the newest rendered one less those still queued in the stream
    /// (the device takes its share of them now) and less the device's buffer, which plays before them.
    /// </summary>
    private void AnchorClock(SDL_AudioStream* stream, double host)
    {
        int queuedBytes = SDL3.SDL_GetAudioStreamQueued(stream);
        if (queuedBytes < 0)
        {
            return;
        }

        long rendered = _engine.Frame;
        double deviceFrames = DeviceFormat.freq > 0 ? DeviceBufferFrames * (double)AudioEngine.SampleRate / DeviceFormat.freq : 0;
        double heard = rendered - queuedBytes / (double)FrameBytes - deviceFrames;
        _engine.Clock.Anchor(host, Math.Max(heard, 0), rendered);
    }
}
