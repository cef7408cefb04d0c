using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Popups;

namespace Rondo.Game.Calibration;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// The first start's suggestion to calibrate the offsets: a popup over the home screen with Not now (the focus, and
/// Escape) and Calibrate, which opens the calibration. It is shown once: the document remembers
/// (<c>Judgement.CalibrationSuggested</c>, saved when it shows) that it was, whatever the answer.
/// </summary>
public sealed class CalibrationPrompt : PopupScreen<CalibrationPrompt, object>
{
    public Label? message;
    public Button? calibrateButton;
    public Button? dismissButton;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static CalibrationPrompt Build(GameObject root)
    {
        var popup = BuildFrame(root, new Vector2(680, 290), out var panel);
        var title = Widgets.Label(panel, "", 30, HubColors.Title, HorizontalAlignment.Center);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(620, 44));
        Widgets.Localize(title, "CALIBRATION_TITLE");
        popup.message = Widgets.Label(panel, "", 22, UITheme.Primary1000, HorizontalAlignment.Center);
        popup.message.Wrap = true;
        popup.message.RectTransform.Stretch(40, 100, 40, 78);
        Widgets.Localize(popup.message, "HOME_CALIBRATION_PROMPT");
        popup.dismissButton = RowButton(panel, "Not now", "HOME_CALIBRATION_DISMISS", -115);
        popup.calibrateButton = RowButton(panel, "Calibrate", "HOME_CALIBRATION_START", 115);
        popup.calibrateButton.BaseColor = HubColors.Accent;
        Widgets.LabelOf(popup.calibrateButton)!.Color = HubColors.OnAccent;
        popup.dismissButton.Clicked += popup.Dismiss;
        popup.calibrateButton.Clicked += popup.Calibrate;
        return popup;
    }

    protected internal override void OnDataChanged()
    {
        if (dismissButton is not null)
            UIInput.SetFocus(dismissButton, reveal: false);
    }

    public void Dismiss()
    {
        if (Close())
            HubSounds.Backward();
    }

    public void Calibrate()
    {
        var navigation = NavigationContext;
        if (!Close())
            return;
        HubSounds.Forward();
        navigation?.Push<OffsetCalibrationScreen>();
    }

    protected override void Update()
    {
        KeepFocus(dismissButton);
        if (IsTop && InputSystem.GetKeyDown(Key.Escape))
            Dismiss();
    }
}

/// <summary>
/// Sits on the home screen and, on the first start (the document has not suggested the calibration yet), shows the
/// <see cref="CalibrationPrompt"/> once the home screen is on top and settled, and records that it did.
/// </summary>
public sealed class CalibrationSuggestion : Component
{
    private bool _checked;

    /// <summary>True once this start showed the suggestion.</summary>
    public bool Suggested { get; private set; }

    protected override void Update()
    {
        if (_checked)
            return;
        var screen = GameObject.GetComponent<Screen>();
        if (screen?.NavigationContext is not { } navigation || navigation.Top != screen || navigation.Animating)
            return;
        _checked = true;
        var settings = Persistent.Settings;
        if (settings.Judgement.CalibrationSuggested.Value)
            return;
        settings.Judgement.CalibrationSuggested.Set(true);
        settings.SaveInternal();
        Suggested = true;
        navigation.Push<CalibrationPrompt>();
    }
}
