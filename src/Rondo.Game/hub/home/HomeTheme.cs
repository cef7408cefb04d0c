using Rondo.Audio;
using Rondo.Core;
using Rondo.Engine.Resources;
using Rondo.Engine.Tasks;

namespace Rondo.Game.Hub.Home;

/// <summary>
/// The home screen's looping theme: made once from the theme asset, played through the music mixer, faded in
/// over 0.5 s when the screen shows and out over 0.5 s when it leaves (released 500 ms later unless it showed
/// again meanwhile); silenced and released at once when the screen is destroyed. The theme is the first bundled
/// level's tune.
/// </summary>
public static class HomeTheme
{
    public const string AssetPath = "levels/first-steps/track";
    public const float Fade = 0.5f;

    private static BassStream? s_themeSong;
    private static CancellationTokenSource? s_release;

    /// <summary>The theme stream while it exists.</summary>
    public static BassStream? themeSong => s_themeSong;

    public static void Play()
    {
        s_release?.Cancel();
        s_release = null;
        if (!AudioSystem.Initialized)
            return;
        try
        {
            if (s_themeSong is null)
            {
                if (!Assets.TryResolve(AssetPath, [".ogg"], out var file))
                    return;
                var stream = BassStream.FromFile(file, StreamFlags.Loop);
                Music.Mixer.AddDecodeChannel(stream);
                stream.Volume = 0;
                s_themeSong = stream;
            }
            s_themeSong.Play();
            s_themeSong.SlideVolume(1, Fade);
        }
        catch (Exception e)
        {
            Log.Warning("The home theme cannot be played", e);
        }
    }

    public static async void FadeOut()
    {
        if (s_themeSong is not { } stream)
            return;
        stream.SlideVolume(0, Fade);
        s_release?.Cancel();
        var release = new CancellationTokenSource();
        s_release = release;
        try
        {
            await GameTask.Delay(0.5f, ignoreTimeScale: true, release.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!release.IsCancellationRequested && s_release == release)
            Release();
    }

    public static void Release()
    {
        s_release?.Cancel();
        s_release = null;
        if (s_themeSong is not { } stream)
            return;
        s_themeSong = null;
        try
        {
            stream.Mixer?.RemoveChannel(stream);
            stream.StopAndFree();
            stream.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning("Releasing the home theme", e);
        }
    }
}
