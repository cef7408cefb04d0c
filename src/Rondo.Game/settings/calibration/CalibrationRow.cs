using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Hub;

namespace Rondo.Game.Calibration;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// The row of the settings list that opens the offset calibration, shown on the judgement tab under the offsets
/// it sets: a title and a description on the left, the button on the right, as a setting's row has them.
/// </summary>
public sealed class CalibrationRow : Component
{
    public const float Height = 96f;

    public Button? openButton;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public static CalibrationRow Build(RectTransform parent)
    {
        var root = Widgets.Element(parent, "CalibrationRow", new Vector2(0, Height));
        var row = root.GameObject.AddComponent<CalibrationRow>();
        var title = Widgets.Label(root, "", 24, UITheme.Primary1000);
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0, 1);
        title.RectTransform.SizeDelta = new Vector2(-260, 34);
        title.RectTransform.AnchoredPosition = Vector2.Zero;
        Widgets.Localize(title, "SETTINGS_CALIBRATION");
        var description = Widgets.Label(root, "", 18, UITheme.Muted);
        description.Wrap = true;
        description.Vertical = VerticalAlignment.Top;
        description.RectTransform.AnchorMin = new Vector2(0, 1);
        description.RectTransform.AnchorMax = new Vector2(1, 1);
        description.RectTransform.Pivot = new Vector2(0, 1);
        description.RectTransform.SizeDelta = new Vector2(-260, 56);
        description.RectTransform.AnchoredPosition = new Vector2(0, -34);
        Widgets.Localize(description, "SETTINGS_CALIBRATION_DETAILS");
        row.openButton = Widgets.Button(root, "", new Vector2(220, 48));
        row.openButton.RectTransform.Place(new Vector2(1, 1), new Vector2(-110, -30), new Vector2(220, 48));
        Widgets.Localize(Widgets.LabelOf(row.openButton)!, "SETTINGS_CALIBRATION_OPEN");
        row.openButton.Clicked += row.Open;
        return row;
    }

    private void Open()
    {
        HubSounds.Forward();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Screen>() is { NavigationContext: { } navigation })
            {
                navigation.Push<OffsetCalibrationScreen>();
                return;
            }
        }
    }
}
