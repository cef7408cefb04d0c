using System.Diagnostics;
using System.Globalization;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.Video;

/// <summary>
/// A video played into a texture. Frames come from the <c>ffmpeg</c> program (when it is on the search
/// path) as raw RGBA through a pipe, decoded on a worker thread a few frames ahead; <see cref="Update"/>
/// on the main thread advances the clock and uploads the newest frame that is due, dropping late ones.
/// The picture is scaled to fit inside the size given to <see cref="TryOpen"/>, keeping its aspect. No
/// sound is decoded.
/// </summary>
public sealed class VideoTexture : IDisposable
{
    private const int Ahead = 4;

    private readonly string _ffmpeg;
    private readonly string _path;
    private readonly byte[][] _buffers = new byte[Ahead + 1][];
    private readonly Stack<int> _free = new(Ahead + 1);
    private readonly Queue<(int Buffer, long Frame)> _ready = new(Ahead + 1);
    private readonly object _lock = new(); // a monitor: the decoder waits on it for free buffers
    private int _generation;
    private Process? _process;
    private double _sessionStart;
    private double _time;
    private bool _decoderEnded;

    /// <summary>True when <c>ffmpeg</c> and <c>ffprobe</c> are on the search path.</summary>
    public static bool IsAvailable => FfmpegLocator.Find() is not null;

    public VideoInfo Info { get; }
    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public double Duration => Info.Duration;

    /// <summary>Playback position in seconds.</summary>
    public double Time => _time;
    public bool IsPlaying { get; private set; }
    /// <summary>Playback rate (the speed mod's factor); the decoder keeps up by dropping frames.</summary>
    public float Speed { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>True once a non-looping video has played to its end.</summary>
    public bool IsFinished { get; private set; }
    /// <summary>Index (from the start of the video) of the frame in the texture, −1 before the first.</summary>
    public long FrameIndex { get; private set; } = -1;

    private VideoTexture(string ffmpeg, string path, VideoInfo info, int width, int height)
    {
        _ffmpeg = ffmpeg;
        _path = path;
        Info = info;
        Texture = new Texture2D(width, height, readable: true) { Filter = FilterMode.Bilinear };
        for (var i = 0; i < _buffers.Length; i++)
        {
            _buffers[i] = new byte[width * height * 4];
            _free.Push(i);
        }
    }

    /// <summary>
    /// Opens a video file, paused at its start. Fails (with a reason) when ffmpeg is missing or the file
    /// has no readable video stream.
    /// </summary>
    public static bool TryOpen(string path, int maxWidth, int maxHeight, out VideoTexture? video, out string error)
    {
        video = null;
        if (FfmpegLocator.Find() is not var (ffmpeg, ffprobe))
        {
            error = "video playback needs ffmpeg on the search path";
            return false;
        }
        if (!File.Exists(path))
        {
            error = $"no such file: {path}";
            return false;
        }
        if (!VideoInfo.TryProbe(ffprobe, path, out var info, out error)) return false;
        var (w, h) = info.FitInside(maxWidth, maxHeight);
        video = new VideoTexture(ffmpeg, path, info, w, h);
        video.StartDecoder(0);
        return true;
    }

    public void Play()
    {
        if (IsFinished) Seek(0);
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Jumps to <paramref name="seconds"/>; the next <see cref="Update"/> shows the frame there once decoded.</summary>
    public void Seek(double seconds)
    {
        if (!double.IsFinite(seconds)) seconds = 0;
        seconds = Math.Clamp(seconds, 0, Duration > 0 ? Duration : double.MaxValue);
        _time = seconds;
        IsFinished = false;
        StartDecoder(seconds);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> real seconds (times <see cref="Speed"/>) and shows the frame due.</summary>
    public void Update(float deltaTime)
    {
        if (IsPlaying && deltaTime > 0) _time += deltaTime * Speed;
        if (Duration > 0 && _time >= Duration)
        {
            if (Loop && IsPlaying)
            {
                Seek(_time % Duration);
            }
            else if (IsPlaying)
            {
                _time = Duration;
                IsPlaying = false;
                IsFinished = true;
            }
        }

        var due = (long)Math.Floor((_time - _sessionStart) * Info.FrameRate + 1e-6);
        var chosen = -1;
        long chosenFrame = 0;
        lock (_lock)
        {
            // Everything due: keep the newest, hand the older ones straight back to the decoder.
            while (_ready.Count > 0 && _ready.Peek().Frame <= due)
            {
                var (buffer, frame) = _ready.Dequeue();
                if (chosen >= 0) _free.Push(chosen);
                chosen = buffer;
                chosenFrame = frame;
            }
        }
        if (chosen < 0)
        {
            // Without a known duration the end is where the decoder ran dry.
            bool ran; lock (_lock) ran = _decoderEnded && _ready.Count == 0;
            if (ran && Duration <= 0 && IsPlaying && _time > _sessionStart)
            {
                if (Loop) Seek(0);
                else
                {
                    IsPlaying = false;
                    IsFinished = true;
                }
            }
            return;
        }
        Texture.SetPixels(0, 0, Width, Height, _buffers[chosen]);
        FrameIndex = (long)Math.Round(_sessionStart * Info.FrameRate) + chosenFrame;
        lock (_lock)
        {
            _free.Push(chosen);
            Monitor.PulseAll(_lock);
        }
    }

    private void StartDecoder(double start)
    {
        int generation;
        Process? old;
        lock (_lock)
        {
            generation = ++_generation;
            while (_ready.Count > 0) _free.Push(_ready.Dequeue().Buffer);
            old = _process;
            _process = null;
            _decoderEnded = false;
            Monitor.PulseAll(_lock);
        }
        Stop(old);
        _sessionStart = start;

        var info = new ProcessStartInfo(_ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        var args = info.ArgumentList;
        foreach (var a in (ReadOnlySpan<string>)["-v", "error", "-nostdin", "-ss", start.ToString("0.###", CultureInfo.InvariantCulture), "-i", _path,
                     "-an", "-sn", "-dn", "-vf", $"scale={Width}:{Height}:flags=bilinear",
                     "-r", Info.FrameRate.ToString("0.######", CultureInfo.InvariantCulture),
                     "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"])
            args.Add(a);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            lock (_lock) _decoderEnded = true;
            return;
        }
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        lock (_lock) _process = process;
        var thread = new Thread(() => Decode(process, generation)) { IsBackground = true, Name = "video decoder" };
        thread.Start();
    }

    private void Decode(Process process, int generation)
    {
        var output = process.StandardOutput.BaseStream;
        long frame = 0;
        while (true)
        {
            int buffer;
            lock (_lock)
            {
                while (_free.Count == 0 && generation == _generation) Monitor.Wait(_lock);
                if (generation != _generation) return;
                buffer = _free.Pop();
            }
            var ok = true;
            try
            {
                output.ReadExactly(_buffers[buffer]);
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or ObjectDisposedException or InvalidOperationException)
            {
                ok = false;
            }
            lock (_lock)
            {
                if (ok && generation == _generation)
                {
                    _ready.Enqueue((buffer, frame++));
                    continue;
                }
                _free.Push(buffer);
                if (generation == _generation) _decoderEnded = true;
                Monitor.PulseAll(_lock);
                return;
            }
        }
    }

    private static void Stop(Process? process)
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    public void Dispose()
    {
        Process? p;
        lock (_lock)
        {
            _generation++;
            p = _process;
            _process = null;
            Monitor.PulseAll(_lock);
        }
        Stop(p);
        Texture.Dispose();
    }
}
