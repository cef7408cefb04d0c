using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub;

/// <summary>
/// A screen with typed data. The default look: the screen is a canvas of its own (sorted by stack position) that
/// fades in while its content rises 24 units into place, and fades out sinking. Popups override
/// <see cref="SeeThrough"/>; screens with other animations override <see cref="OnPush"/> and <see cref="OnPop"/>.
/// </summary>
public abstract class Screen<TSelf, TData> : Screen where TSelf : Screen<TSelf, TData>
{
    public const float EnterDuration = 0.25f;
    public const float ExitDuration = 0.2f;
    public const float Rise = 24f;

    /// <summary>Sorting orders of screens start here, above the scene's own canvases.</summary>
    public const int SortingBase = 100;

    public TData? Data => underlyingData is TData data ? data : default;

    public override bool SeeThrough => false;

    /// <summary>The screen's canvas (on its root object).</summary>
    protected Canvas? ScreenCanvas => GameObject.GetComponent<Canvas>();

    /// <summary>Fades the whole screen.</summary>
    protected CanvasGroup? Group => GameObject.GetComponent<CanvasGroup>();

    /// <summary>The part that moves in the default animations (the screen's "Content" child); none: nothing moves.</summary>
    public RectTransform? Content { get; set; }

    public static void PushTo(Navigation navigation, TData? data) => navigation.Push(typeof(TSelf), data, animate: true);

    public static Task PromptTo(Navigation navigation, TData? data) => navigation.Prompt(typeof(TSelf), data, animate: true);

    public static void PushHiddenTo(Navigation navigation, TData? data) => navigation.PushHidden(typeof(TSelf), data);

    public override TweenHandle OnPush()
    {
        var sequence = FadeIn(EnterDuration);
        if (Content is { } content)
        {
            content.AnchoredPosition = new Vector2(0, -Rise);
            sequence.Join(content.TweenAnchoredPosition(Vector2.Zero, EnterDuration).SetEase(Ease.OutCubic));
        }
        return sequence;
    }

    public override TweenHandle OnPop()
    {
        var sequence = FadeOut(ExitDuration);
        if (Content is { } content)
            sequence.Join(content.TweenAnchoredPosition(new Vector2(0, -Rise), ExitDuration).SetEase(Ease.InQuad));
        sequence.AppendCallback(Hide);
        return sequence;
    }

    /// <summary>Shows the screen and starts a sequence fading it in from transparent, taking clicks at once.</summary>
    protected TweenHandle FadeIn(float duration)
    {
        GameObject.SetActive(true);
        var sequence = Tween.Sequence();
        if (Group is { } group)
        {
            group.Alpha = 0;
            group.Interactable = true;
            group.BlocksRaycasts = true;
            sequence.Join(group.TweenAlpha(1, duration).SetEase(Ease.OutQuad));
        }
        return sequence;
    }

    /// <summary>Starts a sequence fading the screen out.</summary>
    protected TweenHandle FadeOut(float duration)
    {
        var sequence = Tween.Sequence();
        if (Group is { } group)
        {
            // A leaving screen takes no more clicks.
            group.Interactable = false;
            sequence.Join(group.TweenAlpha(0, duration).SetEase(Ease.InQuad));
        }
        return sequence;
    }

    /// <summary>Deactivates the screen once it has left (the end of a leaving sequence).</summary>
    protected void Hide()
    {
        if (!IsDestroyed)
            GameObject.SetActive(false);
    }

    public override void SetSortingOrder(int value)
    {
        if (ScreenCanvas is { } canvas)
            canvas.SortingOrder = SortingBase + value;
    }
}
