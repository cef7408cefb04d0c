using System.Diagnostics;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Game.Gameplay.Effects;

/// <summary>
/// Makes the pictures of one clear animation on a thread of its own when a play reaches its clear type, so a play
/// holds none of them while its notes run (the four sets are 22.6 MB of pixels) and the main thread neither waits
/// nor allocates for them: asking and collecting are a signal and a read. One per play; dispose it with the play.
/// </summary>
public sealed class ClearArtLoader : IDisposable
{
    private readonly Func<ClearType, EffectArt.ClearParts> _make;
    private readonly SemaphoreSlim _asked = new(0);
    private readonly Thread _thread;
    private volatile Made? _made;
    private volatile int _request;
    private ClearType _type;
    private volatile bool _stopped;

    private sealed record Made(int Request, EffectArt.ClearParts Parts);

    /// <param name="make">How the pictures are made (by default <see cref="ThemeArt.ClearAnimationParts"/>, painted or read from the art cache).</param>
    public ClearArtLoader(Func<ClearType, EffectArt.ClearParts>? make = null)
    {
        _make = make ?? ThemeArt.ClearAnimationParts;
        _thread = new Thread(Run) { IsBackground = true, Name = "Clear art" };
        _thread.Start();
    }

    /// <summary>The clear type last asked for (null before any, or after <see cref="Cancel"/>).</summary>
    public ClearType? Asked { get; private set; }

    /// <summary>Starts making the pictures of <paramref name="type"/>; ignored while a request is outstanding.</summary>
    public void Ask(ClearType type)
    {
        if (Asked is not null || _stopped)
            return;
        Asked = type;
        _type = type;
        _request++;
        _asked.Release();
    }

    /// <summary>The pictures of the clear type asked for, once they are made (handed out once per request).</summary>
    public bool TryTake(out EffectArt.ClearParts parts)
    {
        parts = null!;
        if (Asked is null || _made is not { } made || made.Request != _request)
            return false;
        parts = made.Parts;
        _made = null;
        Asked = null;
        return true;
    }

    /// <summary>Forgets the request (a practice restart): pictures made for it are not handed out.</summary>
    public void Cancel()
    {
        Asked = null;
        _request++;
        _made = null;
    }

    private void Run()
    {
        while (true)
        {
            _asked.Wait();
            if (_stopped)
                return;
            var (request, type) = (_request, _type);
            var clock = Stopwatch.StartNew();
            try
            {
                var parts = _make(type);
                _made = new Made(request, parts);
                Core.Log.Info($"The clear animation's art ({type}) took {clock.Elapsed.TotalMilliseconds:0} ms");
            }
            catch (Exception e)
            {
                Core.Log.Error($"The clear animation's art ({type}) could not be made", e);
            }
        }
    }

    public void Dispose()
    {
        if (_stopped)
            return;
        _stopped = true;
        _asked.Release();
    }
}
