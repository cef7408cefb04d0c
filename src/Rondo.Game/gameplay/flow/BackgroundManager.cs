using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using EngineTime = Rondo.Engine.Time;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>
/// The level's cover art behind the field, dimmed by the setting, faded in once the track starts; it
/// covers the whole view.
/// </summary>
public sealed class BackgroundManager : Component
{
    private const float FadeSeconds = 0.5f;

    /// <summary>The renderer that shows the picture; set by the scene.</summary>
    public SpriteRenderer? backgroundRenderer;

    /// <summary>Shown when the level has no cover, or it cannot be read.</summary>
    public Sprite? fallbackSprite;

    private Texture2D? _cover;
    private Color _targetTint;
    private float _fade = -1;

    public static BackgroundManager? Instance { get; private set; }

    /// <summary>The picture shown (the cover, or the fallback).</summary>
    public Sprite? Picture => backgroundRenderer?.Sprite;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (backgroundRenderer is not { } renderer)
            return;
        renderer.Color = Color.Clear;
        renderer.Sprite = LoadCover() ?? fallbackSprite;
        _targetTint = new Color(1, 1, 1, 1 - Persistent.Settings.Graphics.BackgroundDim.Value);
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
        if (_fade < 0)
        {
            if (!MusicManager.MusicLoaded || MusicManager.Paused || MusicManager.NonOffsetTime < 0)
                return;
            _fade = 0;
        }
        if (_fade < 1)
        {
            _fade = MathF.Min(1, _fade + EngineTime.UnscaledDeltaTime / FadeSeconds);
            renderer.Color = Color.Lerp(Color.Clear, _targetTint, _fade);
        }
    }

    protected override void LateUpdate()
    {
        // One unit square scaled to cover the camera's view, centred under the camera.
        if (backgroundRenderer is not { } renderer || CameraManager.MainCamera is not { } camera)
            return;
        var h = camera.OrthographicSize * 2;
        var side = MathF.Max(h, h * camera.Aspect);
        var position = camera.Transform.Position;
        renderer.Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
        renderer.Transform.LocalScale = new Vector3(side, side, 1);
    }

    /// <summary>No background video plays in this build; kept for the pause flow.</summary>
    public void PauseVideo()
    {
    }

    public void ResumeVideo(double time)
    {
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        _cover?.Dispose();
        _cover = null;
    }
}
