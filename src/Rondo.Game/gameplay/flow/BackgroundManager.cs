using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Video;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>
/// What is behind the field: the level's cover art, or its background video when it has one and the
/// setting allows, dimmed by the setting and faded in once the track starts. The video follows the music
/// clock (track time, without the offset) and covers the whole view.
/// </summary>
public sealed class BackgroundManager : Component
{
    private const float FadeSeconds = 0.5f;
    private const int VideoSize = 1024;

    /// <summary>The renderer that shows the picture; set by the scene.</summary>
    public SpriteRenderer? backgroundRenderer;

    /// <summary>Shown when the level has no cover, or it cannot be read.</summary>
    public Sprite? fallbackSprite;

    private Texture2D? _cover;
    private VideoTexture? _video;
    private Sprite? _videoSprite;
    private Color _targetTint;
    private float _fade = -1;

    public static BackgroundManager? Instance { get; private set; }

    private static Sprite? _fallback;

    /// <summary>A deep blue-grey shown for levels without a cover.</summary>
    private static Sprite FallbackSprite => _fallback ??= Sprite.Create(
        new Texture2D(1, 1, [20, 24, 40, 255]), pixelsPerUnit: 1);

    /// <summary>The picture shown (the cover, the video, or the fallback).</summary>
    public Sprite? Picture => backgroundRenderer?.Sprite;

    /// <summary>The background video, when the level has one that could be opened.</summary>
    public VideoTexture? Video => _video;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (backgroundRenderer is not { } renderer)
            return;
        renderer.Color = Color.Clear;
        renderer.Sprite = LoadCover() ?? fallbackSprite ?? FallbackSprite;
        _targetTint = new Color(1, 1, 1, 1 - Persistent.Settings.Graphics.BackgroundDim.Value);
        if (Persistent.Settings.Graphics.PlayBackgroundVideo.Value)
            PrepareVideo();
    }

    private void PrepareVideo()
    {
        var level = DataManager.Instance?.Difficulty?.ParentLevel;
        if (level is null || string.IsNullOrEmpty(level.movieFileName) || level.TryGetFilePath(level.movieFileName) is not { } path)
            return;
        if (!VideoTexture.TryOpen(path, VideoSize, VideoSize, out var video, out var error))
        {
            Log.Warning($"The background video \"{path}\" cannot be played: {error}");
            return;
        }
        _video = video!;
        _video.Loop = false;
        _video.Speed = Persistent.Settings.Mods.Speed.ValueOrDefault;
        _videoSprite = Sprite.Create(_video.Texture, pixelsPerUnit: Math.Max(_video.Width, _video.Height));
    }

    private Sprite? LoadCover()
    {
        var difficulty = DataManager.Instance?.Difficulty;
        if (difficulty?.ParentLevel is not { } level || string.IsNullOrEmpty(level.coverFileName))
            return null;
        var path = level.TryGetFilePath(level.coverFileName);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            if (!Texture2D.TryFromImage(File.ReadAllBytes(path), out var texture, out var error))
            {
                Log.Warning($"The cover \"{path}\" cannot be read: {error}");
                return null;
            }
            _cover = texture!;
            _cover.Filter = FilterMode.Bilinear;
            return Sprite.Create(_cover, pixelsPerUnit: Math.Max(_cover.Width, _cover.Height));
        }
        catch (IOException e)
        {
            Log.Warning($"The cover \"{path}\" cannot be read", e);
            return null;
        }
    }

    protected override void Update()
    {
        if (backgroundRenderer is not { } renderer)
            return;
        if (_video is { } video)
        {
            video.Update(MusicManager.Paused ? 0 : EngineTime.UnscaledDeltaTime);
            // The cover stays up until the first frame of the video has arrived.
            if (video.FrameIndex >= 0 && renderer.Sprite != _videoSprite)
                renderer.Sprite = _videoSprite;
        }
        if (_fade < 0)
        {
            if (!MusicManager.MusicLoaded || MusicManager.Paused || MusicManager.NonOffsetTime < 0)
                return;
            _fade = 0;
            if (_video is { IsPlaying: false })
                ResumeVideo(MusicManager.NonOffsetTime);
        }
        if (_fade < 1)
        {
            _fade = MathF.Min(1, _fade + EngineTime.UnscaledDeltaTime / FadeSeconds);
            renderer.Color = Color.Lerp(Color.Clear, _targetTint, _fade);
        }
    }

    protected override void LateUpdate()
    {
        // Scaled to cover the camera's view, keeping the picture's aspect, centred under the camera.
        if (backgroundRenderer is not { Sprite: { } sprite } renderer || CameraManager.MainCamera is not { } camera)
            return;
        var h = camera.OrthographicSize * 2;
        var w = h * camera.Aspect;
        var size = sprite.Size;
        var scale = MathF.Max(w / MathF.Max(size.X, 1e-6f), h / MathF.Max(size.Y, 1e-6f));
        var position = camera.Transform.Position;
        renderer.Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
        renderer.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    public void PauseVideo() => _video?.Pause();

    /// <summary>Plays the video from <paramref name="time"/> seconds of track time.</summary>
    public void ResumeVideo(double time)
    {
        if (_video is not { } video)
            return;
        video.Seek(Math.Max(time, 0));
        video.Play();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        _cover?.Dispose();
        _cover = null;
        _video?.Dispose();
        _video = null;
    }
}
