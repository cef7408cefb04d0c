using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Timing;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Slides.Geometry;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// An arrow of a regular segment. Once cleared it shrinks sideways over the fade-out duration and then goes
/// back to the pool by itself, so it can outlive its slide by a few frames.
/// </summary>
public sealed class RegularSlideArrow : SlideArrow
{
    private float _exitTimer;
    private float _fadeOut;
    private float _scale;
    private bool _exiting;

    public bool Exiting => _exiting;

    /// <summary>Places the arrow and sets what its shader animates from; it starts transparent.</summary>
    public void Initialize(int arrowIndex, ArrowPose pose, in SlideLook look, float interpolation)
    {
        index = arrowIndex;
        initialized = true;
        _exiting = false;
        _scale = look.Scale;
        var transform = Transform;
        transform.LocalPosition = new Vector3(pose.Position, 0f);
        transform.LocalEulerZ = pose.SpriteDegrees;
        transform.LocalScale = new Vector3(_scale, _scale, 1f);

        spriteRenderer.Sprite = look.ArrowSprite;
        spriteRenderer.Material = look.ArrowMaterial;
        spriteRenderer.Color = new Color(1f, 1f, 1f, 0f);
        spriteRenderer.SortingOrder = NoteUpdater.RequestSlideArrowRenderOrder();
        // In the vertex data rather than a property block, so the arrows of all slides batch together.
        spriteRenderer.InstanceParameters = ThemeShaders.ArrowParameters(interpolation, look.StartTime, look.Delay, look.Shine);
    }

    public void SetOpacity(float alpha) => spriteRenderer.Color = new Color(1f, 1f, 1f, alpha);

    /// <summary>The arrow was cleared: it fades out and returns to the pool (at once without a fade-out).</summary>
    public void StartExit(float fadeOutDuration)
    {
        if (!initialized || _exiting)
            return;
        if (fadeOutDuration <= 0f)
        {
            Release();
            return;
        }
        _exiting = true;
        _fadeOut = fadeOutDuration;
        _exitTimer = fadeOutDuration;
    }

    protected override void Update()
    {
        if (!_exiting)
            return;
        Transform.LocalScale = new Vector3(_scale * SlideFades.GetExitScale(_exitTimer, _fadeOut), _scale, 1f);
        _exitTimer -= Time.DeltaTime;
        if (_exitTimer <= 0f)
            Release();
    }

    private void Release()
    {
        initialized = false;
        _exiting = false;
        if (SlideManager.Instance is { } manager)
            manager.RegularSlideArrows.Release(this);
    }
}
