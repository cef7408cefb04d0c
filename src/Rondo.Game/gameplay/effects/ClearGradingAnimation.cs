using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Timing;
using Rondo.Engine.Tweens;
using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Game.Gameplay.Effects;

/// <summary>
/// The badge played on the ring when a play ends with a full combo or better: a flash, a dark disc with
/// two counter-turning spinners, the two words sliding into place and, for the "plus" grades, a plus sign.
/// It is built without pictures; <see cref="UseArt"/> gives them (a play makes them only when its clear type is reached).
/// </summary>
public sealed class ClearGradingAnimation : Component
{
    public SpriteRenderer explosion = null!;
    public SpriteRenderer underlay = null!;
    public SpriteRenderer spinnerOuter = null!;
    public SpriteRenderer spinnerInner = null!;
    public SpriteRenderer textUpper = null!;
    public SpriteRenderer textLower = null!;
    public SpriteRenderer? plus;
    private TweenHandle _sequence;

    /// <summary>Whether <see cref="UseArt"/> has given the pictures.</summary>
    public bool HasArt => underlay.Sprite is not null;

    /// <summary>Puts the pictures of the clear animation on its parts.</summary>
    public void UseArt(EffectArt.ClearParts parts)
    {
        explosion.Sprite = parts.Explosion;
        underlay.Sprite = parts.Underlay;
        spinnerOuter.Sprite = parts.SpinnerOuter;
        spinnerInner.Sprite = parts.SpinnerInner;
        textUpper.Sprite = parts.Upper;
        textLower.Sprite = parts.Lower;
        if (plus is { } p)
            p.Sprite = parts.Plus;
    }

    protected override void OnEnable()
    {
        explosion.Transform.LocalScale = Vector3.One;
        explosion.Color = Color.White;
        underlay.Transform.LocalScale = Vector3.Zero;
        spinnerInner.Transform.LocalScale = Vector3.Zero;
        spinnerOuter.Transform.LocalScale = new Vector3(5f);
        textUpper.Transform.LocalPosition = new Vector3(0, 1.42f, 0);
        textLower.Transform.LocalPosition = new Vector3(0, -1.63f, 0);

        _sequence.Kill();
        _sequence = Tween.Sequence()
            .Join(explosion.Transform.TweenLocalScale(5f, 0.25f))
            .Join(Tween.Float(explosion, 1f, 0f, 0.25f, static (r, a) => r.Color = r.Color.WithAlpha(a)))
            .Join(underlay.Transform.TweenLocalScale(1f, 0.5f))
            .Join(spinnerOuter.Transform.TweenLocalScale(1f, 0.5f))
            .Join(spinnerInner.Transform.TweenLocalScale(0.7f, 0.5f))
            .Join(textUpper.Transform.TweenLocalPositionY(0.42f, 0.5f))
            .Join(textLower.Transform.TweenLocalPositionY(-0.63f, 0.5f));
        if (plus is { } p)
        {
            p.Color = Color.White.WithAlpha(0f);
            p.Transform.LocalScale = new Vector3(2f);
            _sequence.Insert(0.5f, Tween.Float(p, 0f, 1f, 0.1f, static (r, a) => r.Color = r.Color.WithAlpha(a)));
            _sequence.Insert(0.5f, p.Transform.TweenLocalScale(1f, 0.25f));
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        spinnerOuter.Transform.LocalEulerZ += 5f * dt;
        spinnerInner.Transform.LocalEulerZ -= 5f * dt;
    }

    protected override void OnDisable() => _sequence.Kill();
}
