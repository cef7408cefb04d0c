/*
 * Animates a note's judgement from a single countdown that runs from 0.3 s to below zero.
 * Initialize chooses the sprites, decides which of the two may show and places the text; Step then
 * derives alpha, scale and flashing from the countdown alone. Calling Initialize again on a text
 * still showing restarts it without invoking the earlier disposal callback.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Timing;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Effects;

/// <summary>
/// The grade word (and early/late word) shown at a note's target for 0.3 s: it pops in from a larger
/// size, holds, fades, and hands itself back through its disposal callback.
/// </summary>
public sealed class JudgeText : Component
{
    public const float MaxCountdown = 0.3f;

    public SpriteRenderer judgeSprite = null!;
    public SpriteRenderer earlyLateSprite = null!;
    private bool _showFluctuation;
    private bool _showJudgement;
    private float _countdown;
    private bool _shouldFlashCritical;
    private Sprite? _initialSprite;
    private Action<JudgeText>? _onDispose;

    /// <summary>The location the text is registered under while shown.</summary>
    public int Location { get; set; }

    public bool ShowsJudgement => _showJudgement;
    public bool ShowsFluctuation => _showFluctuation;
    public float Countdown => _countdown;

    public void Initialize(Note note, JudgeData grading, double timing, Vector3 position, Action<JudgeText> onDispose)
    {
        var theme = ThemeManager.Instance ?? throw new InvalidOperationException("Judgement texts need the scene's theme.");
        var metrics = theme.Settings.Metrics;
        _onDispose = onDispose;
        _countdown = MaxCountdown;
        Transform.Position = position;

        // A timing of exactly zero selects the late sprite, but an Exact state keeps that sprite
        // hidden below.
        earlyLateSprite.Sprite = timing < 0 ? theme.early : theme.late;
        var grade = grading.Grade;
        _initialSprite = theme.GetJudgementSprite(grade);
        judgeSprite.Sprite = _initialSprite;

        // Exact hits never show early or late; break notes can bypass the grade filter through
        // their own setting.
        _showFluctuation = grading.State != JudgeState.Exact
            && ((note.category == NoteCategory.Break && metrics.AlwaysShowBreakFluctuation.Value)
                || metrics.FluctuationVisibility.Value.Includes(grade));
        var visibility = LocationUtilities.IsTouch(note.location) ? metrics.TouchJudgementVisibility.Value : metrics.TapJudgementVisibility.Value;
        _showJudgement = visibility == JudgementVisibility.AlwaysVisible || metrics.JudgementVisibility.Value.Includes(grade);
        _shouldFlashCritical = grade == JudgeGrade.CriticalPerfect && note.category == NoteCategory.Break;

        // Read along the radius, moved towards the centre by the offset setting.
        var p = Transform.LocalPosition;
        var flat = new Vector2(p.X, p.Y);
        // Within 0.1 units of the centre the direction is unreliable, so straight up is used,
        // which leaves the text unrotated.
        var angle = flat.LengthSquared() > 0.01f ? MathF.Atan2(p.Y, p.X) : MathF.PI / 2;
        var offset = metrics.JudgementTextOffset.Value;
        // For example, a target at (0, 3.6) with an offset of 0.5 moves to (0, 3.1).
        Transform.LocalPosition = new Vector3(flat - offset * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), p.Z);
        Transform.LocalEulerZ = angle * (180f / MathF.PI) - 90f;

        // Both sprites start clear, and Step recolours only those allowed to show, so a hidden one
        // stays invisible.
        judgeSprite.Color = Color.Clear;
        Transform.LocalScale = new Vector3(1.5f, 1.5f, 0);
        earlyLateSprite.Color = Color.Clear;
        var alone = _showFluctuation && !_showJudgement;
        // With no grade word above it, the early/late word takes the centre at full size.
        earlyLateSprite.Transform.LocalPosition = alone ? Vector3.Zero : new Vector3(0, -0.46f, 0);
        earlyLateSprite.Transform.LocalScale = alone ? Vector3.One : new Vector3(0.6f, 0.6f, 0);
    }

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of the animation after <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        var c = _countdown;
        // Alpha rises over the first 0.1 s, holds at 1, then falls: a countdown of 0.25 gives 0.5,
        // 0.15 gives 1 and 0.05 gives 0.5.
        var alpha = c >= 0.2f ? Math.Clamp((c - MaxCountdown) / -0.1f, 0f, 1f)
            : c >= 0.1f ? 1f
            : Math.Clamp(c / 0.1f, 0f, 1f);
        var shown = new Color(1, 1, 1, alpha);
        if (_showJudgement) judgeSprite.Color = shown;
        if (_showFluctuation) earlyLateSprite.Color = shown;

        if (_shouldFlashCritical && ThemeManager.Instance is { } theme)
            judgeSprite.Sprite = (int)MathF.Floor(c * 30f) % 2 == 1 ? theme.GetShineSprite() : _initialSprite;

        var x = Math.Clamp((c - 0.2f) / 0.1f, 0f, 1f);
        // Shrinks from 1.5 at a countdown of 0.3 to 1.1 at 0.2, then stays there.
        var scale = c >= 0.2f ? 1.1f + 0.4f * (1 - MathF.Cos(x * MathF.PI / 2)) : 1.1f;
        Transform.LocalScale = new Vector3(scale, scale, 0);

        _countdown = c - deltaTime;
        if (_countdown < 0 && _onDispose is { } dispose)
        {
            // Cleared before the call so that further steps cannot dispose of the text twice, and
            // a callback set during the call survives.
            _onDispose = null;
            dispose(this);
        }
    }
}
