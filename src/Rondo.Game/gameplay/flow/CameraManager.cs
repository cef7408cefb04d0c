using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Tweens;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>
/// Fits the circular play field to the screen: the ring fills the height of a landscape view and the width
/// of a portrait one, shifted by the vertical-offset setting and, in practice mode, below a top margin.
/// Refits whenever the aspect changes.
/// </summary>
public sealed class CameraManager : Component
{
    private const float AspectTolerance = 0.01f;
    private const float MarginSeconds = 0.1f;

    private float _cameraAspect;
    private TweenHandle _topMarginTween;

    /// <summary>Heights of the practice overlay's bar and canvas, from its layout.</summary>
    public float practiceBarHeight;
    public float practiceCanvasHeight = 1;

    /// <summary>Fraction of the view reserved at the top.</summary>
    public float topMargin;

    /// <summary>Radius of the field's button ring, which the view fits; given by the scene from the field layout.</summary>
    public float fieldRadius = 1;

    public static CameraManager? Instance { get; private set; }

    public static Camera? MainCamera { get; private set; }

    public bool IsVerticalScreen => _cameraAspect < 1;

    public float CameraAspect => _cameraAspect;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        MainCamera = GameObject.GetComponent<Camera>() ?? Camera.Main;
        if (MainCamera is null)
            return;
        _cameraAspect = MainCamera.Aspect;
        UpdateViewToFit();
    }

    protected override void OnDestroy()
    {
        _topMarginTween.Kill();
        if (Instance == this)
        {
            Instance = null;
            MainCamera = null;
        }
    }

    protected override void LateUpdate()
    {
        if (MainCamera is not { } camera)
            return;
        var aspect = camera.Aspect;
        if (MathF.Abs(aspect - _cameraAspect) < AspectTolerance)
            return;
        _cameraAspect = aspect;
        UpdateViewToFit();
    }

    /// <summary>Sets the camera's half-height and position for the current aspect, size, offset and margin.</summary>
    public void UpdateViewToFit()
    {
        if (MainCamera is not { } camera)
            return;
        var gameplay = Flow.Persistent.Settings.Gameplay;
        var (size, y) = FitView(_cameraAspect, gameplay.PlayAreaSize.Value, gameplay.PlayAreaVerticalOffset.Value, topMargin, fieldRadius);
        camera.OrthographicSize = size;
        camera.Transform.LocalPosition = new Vector3(0, y, -8);
    }

    /// <summary>
    /// The orthographic half-height and the camera's height for a view: the field's radius fills the
    /// half-height at size 1 (the half-width on a portrait view); the vertical offset moves it within the spare height.
    /// </summary>
    public static (float HalfHeight, float CameraY) FitView(float aspect, float playAreaSize, float verticalOffset, float topMargin,
        float fieldRadius)
    {
        var h = fieldRadius / playAreaSize / MathF.Min(aspect, 1) * (topMargin * 0.5f + 1);
        var y = h * topMargin - (h - fieldRadius) * verticalOffset;
        return (h, y);
    }

    public void ExpandMargin()
    {
        _topMarginTween.Complete();
        if (GameManager.InPracticeMode && !IsVerticalScreen)
            AnimateMargin(practiceBarHeight / MathF.Max(practiceCanvasHeight, 1e-3f));
    }

    public void CollapseMargin()
    {
        _topMarginTween.Complete();
        if (GameManager.InPracticeMode && !IsVerticalScreen)
            AnimateMargin(0);
    }

    private void AnimateMargin(float to)
    {
        _topMarginTween = Tween.Float(this, static m => m.topMargin, static (m, value) =>
        {
            m.topMargin = value;
            m.UpdateViewToFit();
        }, to, MarginSeconds);
    }
}
