using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Calibration;

/// <summary>
/// The taps of the calibration on a bar: early to the left of the centre line, late to the right, one mark per kept
/// tap (the latest brightest; taps that do not count greyed), and the estimate as a taller accent mark.
/// </summary>
public sealed class TapBar : Component
{
    /// <summary>Offset at either end of the bar (seconds); taps beyond it sit at the end.</summary>
    public const double Range = 0.2;

    public const float Width = 860f;
    public const float Height = 64f;

    private static readonly Color CountedColor = new(0.42f, 0.75f, 0.94f);
    private static readonly Color OutlierColor = new(0.5f, 0.5f, 0.55f);
    private static readonly Color EstimateColor = new(1f, 0.6509804f, 0f);

    private readonly Image[] _marks = new Image[TapOffsetEstimator.Capacity];
    private Image? _estimate;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    /// <summary>Where the mark of the tap at <paramref name="index"/> is now, in the bar's units from its centre (tests).</summary>
    public float MarkX(int index) => _marks[index].RectTransform.AnchoredPosition.X;

    /// <summary>Whether the mark at <paramref name="index"/> shows.</summary>
    public bool MarkShown(int index) => _marks[index].GameObject.ActiveSelf;

    /// <summary>Bar units from the centre for an offset: early (negative) to the left, clamped to the ends.</summary>
    public static float XOf(double offset) => (float)(Math.Clamp(offset / Range, -1, 1) * (Width * 0.5f - 4));

    public static TapBar Build(RectTransform parent)
    {
        var back = Widgets.Panel(parent, "TapBar", new Color(0.05f, 0.07f, 0.11f, 0.9f), 6, new Vector2(Width, Height));
        back.RaycastTarget = false;
        var rect = back.RectTransform;
        var bar = back.GameObject.AddComponent<TapBar>();
        foreach (var ms in new[] { -150, -100, -50, 50, 100, 150 })
        {
            var tick = Line(rect, "Tick", XOf(ms / 1000.0), 2, Height * 0.35f, UITheme.Primary500);
            tick.RectTransform.AnchoredPosition = new Vector2(XOf(ms / 1000.0), -Height * 0.32f);
            var caption = Widgets.Label(rect, (ms > 0 ? "+" : "") + ms, 15, UITheme.Muted, HorizontalAlignment.Center, new Vector2(60, 20));
            caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(XOf(ms / 1000.0), -14), new Vector2(60, 20));
        }
        Line(rect, "Centre", 0, 3, Height, UITheme.Primary900);
        for (var i = 0; i < bar._marks.Length; i++)
        {
            bar._marks[i] = Line(rect, "Tap", 0, 4, Height * 0.7f, CountedColor);
            bar._marks[i].GameObject.SetActive(false);
        }
        bar._estimate = Line(rect, "Estimate", 0, 6, Height + 16, EstimateColor);
        bar._estimate.GameObject.SetActive(false);
        var early = Widgets.Label(rect, "", 16, UITheme.Muted, HorizontalAlignment.Left, new Vector2(200, 22));
        early.RectTransform.Place(new Vector2(0, 1), new Vector2(100, 14), new Vector2(200, 22));
        Widgets.Localize(early, "CALIBRATION_EARLY");
        var late = Widgets.Label(rect, "", 16, UITheme.Muted, HorizontalAlignment.Right, new Vector2(200, 22));
        late.RectTransform.Place(new Vector2(1, 1), new Vector2(-100, 14), new Vector2(200, 22));
        Widgets.Localize(late, "CALIBRATION_LATE");
        return bar;
    }

    /// <summary>Shows the estimator's kept taps and its estimate (none while nothing counts).</summary>
    public void Show(TapOffsetEstimator? taps)
    {
        var count = taps?.Count ?? 0;
        for (var i = 0; i < _marks.Length; i++)
        {
            var mark = _marks[i];
            if (i >= count)
            {
                if (mark.GameObject.ActiveSelf) mark.GameObject.SetActive(false);
                continue;
            }
            var tap = taps![i];
            if (!mark.GameObject.ActiveSelf) mark.GameObject.SetActive(true);
            mark.RectTransform.AnchoredPosition = new Vector2(XOf(tap.Offset), 0);
            // Older taps fade, so the latest one stands out.
            var age = count - 1 - i;
            var alpha = Math.Max(0.25f, 1f - age * 0.05f);
            mark.Color = (tap.Counted ? CountedColor : OutlierColor).WithAlpha(alpha);
        }
        var estimate = _estimate!;
        var shown = taps is { CountedTaps: > 0 };
        estimate.GameObject.SetActive(shown);
        if (shown)
            estimate.RectTransform.AnchoredPosition = new Vector2(XOf(taps!.Mean), 0);
    }

    private static Image Line(RectTransform parent, string name, float x, float width, float height, Color color)
    {
        var line = Widgets.Panel(parent, name, color, 0, new Vector2(width, height));
        line.RaycastTarget = false;
        line.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(width, height));
        return line;
    }
}
