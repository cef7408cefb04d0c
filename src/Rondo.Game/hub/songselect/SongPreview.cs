using Rondo.Audio;
using Rondo.Core;
using Rondo.Core.Library;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>
/// The looping preview of the selected level's track. A new preview fades the old one out over half a second; the
/// stream stopped last is released half a second after its fade began (<see cref="Update"/> does it, on the engine
/// clock), so nothing is cut off mid-sound. Main thread only.
/// </summary>
public sealed class SongPreview : IDisposable
{
    public const float FadeSeconds = 0.5f;

    private readonly IMusicLoader<BassStream> _loader;
    private readonly List<(BassStream Stream, double At)> _releases = [];

    public SongPreview(IMusicLoader<BassStream>? loader = null)
    {
        _loader = loader ?? MusicLoader.Instance;
    }

    /// <summary>The stream playing the current preview, if any.</summary>
    public BassStream? CurrentStream { get; private set; }

    /// <summary>The stream of the preview before, fading out.</summary>
    public BassStream? PreviousStream { get; private set; }

    /// <summary>The difficulty whose track <see cref="CurrentStream"/> plays.</summary>
    public Difficulty? CurrentDifficulty { get; private set; }

    /// <summary>Streams waiting for their delayed release.</summary>
    public int PendingReleases => _releases.Count;

    /// <summary>
    /// Plays <paramref name="difficulty"/>'s track from the level's preview start, looping. A level without a track
    /// that opens keeps the old preview playing.
    /// </summary>
    public bool Play(Difficulty difficulty)
    {
        PreviousStream?.Dispose();
        PreviousStream = CurrentStream;
        CurrentStream = null;
        BassStream? stream;
        try
        {
            if (!difficulty.TryLoadMusic(_loader, out stream)) stream = null;
        }
        catch (Exception e) when (e is BassException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preview of \"{difficulty.ParentLevel?.title}\" cannot be played: {e.Message}");
            stream = null;
        }
        if (stream is null)
        {
            // Keep what plays: the old preview goes on.
            CurrentStream = PreviousStream;
            PreviousStream = null;
            return false;
        }

        CurrentStream = stream;
        CurrentDifficulty = difficulty;
        PreviousStream?.SlideVolume(0, FadeSeconds);
        stream.Seek(Math.Max(0, difficulty.ParentLevel?.previewStart ?? 0));
        stream.Looping = true;
        stream.Play();
        return true;
    }

    /// <summary>Fades the preview out and lets it go half a second later; the old one at once.</summary>
    public void Stop(double now)
    {
        PreviousStream?.Dispose();
        PreviousStream = null;
        if (CurrentStream is { } stream)
        {
            stream.SlideVolume(0, FadeSeconds);
            _releases.Add((stream, now + FadeSeconds));
        }
        CurrentStream = null;
        CurrentDifficulty = null;
    }

    /// <summary>Fades the current preview to <paramref name="volume"/> over half a second (shown: 1, hidden or starting a play: 0).</summary>
    public void Fade(float volume) => CurrentStream?.SlideVolume(volume, FadeSeconds);

    /// <summary>Releases the streams whose fade has ended at <paramref name="now"/>.</summary>
    public void Update(double now)
    {
        for (var i = _releases.Count - 1; i >= 0; i--)
        {
            if (_releases[i].At > now) continue;
            _releases[i].Stream.Dispose();
            _releases.RemoveAt(i);
        }
    }

    /// <summary>Releases every stream now.</summary>
    public void Dispose()
    {
        PreviousStream?.Dispose();
        CurrentStream?.Dispose();
        foreach (var (stream, _) in _releases) stream.Dispose();
        _releases.Clear();
        PreviousStream = null;
        CurrentStream = null;
        CurrentDifficulty = null;
    }
}
