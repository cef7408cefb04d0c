using Rondo.Audio.Mixing;
using Rondo.Core;

namespace Rondo.Audio.Output;

/// <summary>
/// No device: a thread renders and discards exactly as many frames as real time has passed, so the
/// mixer's clock advances as it would with a sound card.
/// </summary>
internal sealed class NullAudioOutput : IAudioOutput
{
    private const int PeriodMilliseconds = 5;

    private readonly AudioEngine _engine;
    private readonly Thread _thread;
    private readonly float[] _buffer = new float[AudioEngine.BlockFrames * 2];
    private volatile bool _stopping;

    public NullAudioOutput(AudioEngine engine, string reason)
    {
        _engine = engine;
        Name = $"null output driven by a timer ({reason})";
        _thread = new Thread(Run) { IsBackground = true, Name = "Rondo null audio output" };
        _thread.Start();
    }

    public string Name { get; }

    public void SetLowLatency(bool lowLatency)
    {
        // A timer has no buffer to shrink: the clock is exact either way.
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
    }

    private void Run()
    {
        double start = HostClock.Now;
        long rendered = 0;
        while (!_stopping)
        {
            // A frame is "heard" the moment it is due: there is no buffer.
            double now = HostClock.Now;
            long due = (long)((now - start) * AudioEngine.SampleRate);
            while (rendered < due)
            {
                int frames = (int)Math.Min(AudioEngine.BlockFrames, due - rendered);
                try
                {
                    _engine.Render(_buffer.AsSpan(0, frames * 2));
                }
                catch (Exception e)
                {
                    Log.Error($"Mixing failed: {e}");
                }

                rendered += frames;
            }

            _engine.Clock.Anchor(now, _engine.Frame, _engine.Frame);

            Thread.Sleep(PeriodMilliseconds);
        }
    }
}
