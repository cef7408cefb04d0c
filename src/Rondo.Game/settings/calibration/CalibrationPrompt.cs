using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;

namespace Rondo.Game.Calibration;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// The home screen's one-time suggestion to calibrate the offsets: a card at the top with Calibrate and Not now.
/// It shows on the first start only: the document remembers (<c>Judgement.CalibrationSuggested</c>, saved at once)
/// that it was shown, whatever the player answers.
/// </summary>
public sealed class CalibrationPrompt : Component
{
    public Button? calibrateButton;
    public Button? dismissButton;

    /// <summary>True while the card shows.</summary>
    public bool Shown => GameObject.ActiveSelf;

    /// <summary>Builds the card (hidden) under the home screen's content; <see cref="ShowIfFirstStart"/> shows it.</summary>
    public static CalibrationPrompt Build(RectTransform parent)
    {
        var card = Widgets.Panel(parent, "CalibrationPrompt", UITheme.Surface.WithAlpha(0.95f), 14, new Vector2(780, 112));
        card.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(780, 112));
        var prompt = card.GameObject.AddComponent<CalibrationPrompt>();
        var text = Widgets.Label(card.RectTransform, "", 20, UITheme.Primary1000);
        text.Wrap = true;
        text.Vertical = VerticalAlignment.Middle;
        text.RectTransform.Stretch(24, 8, 300, 8);
        Widgets.Localize(text, "HOME_CALIBRATION_PROMPT");
        prompt.calibrateButton = Widgets.Button(card.RectTransform, "", new Vector2(150, 48));
        prompt.calibrateButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-210, 0), new Vector2(150, 48));
        prompt.calibrateButton.BaseColor = HubColors.Accent;
        Widgets.LabelOf(prompt.calibrateButton)!.Color = HubColors.OnAccent;
        Widgets.Localize(Widgets.LabelOf(prompt.calibrateButton)!, "HOME_CALIBRATION_START");
        prompt.dismissButton = Widgets.Button(card.RectTransform, "", new Vector2(120, 48));
        prompt.dismissButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-72, 0), new Vector2(120, 48));
        Widgets.Localize(Widgets.LabelOf(prompt.dismissButton)!, "HOME_CALIBRATION_DISMISS");
        prompt.calibrateButton.Clicked += prompt.Calibrate;
        prompt.dismissButton.Clicked += prompt.Dismiss;
        card.GameObject.SetActive(false);
        return prompt;
    }

    /// <summary>Shows the card when the document has never suggested the calibration, and records that it has.</summary>
    public void ShowIfFirstStart()
    {
        var settings = Persistent.Settings;
        if (settings is null || settings.Judgement.CalibrationSuggested.Value)
            return;
        settings.Judgement.CalibrationSuggested.Set(true);
        settings.SaveInternal();
        GameObject.SetActive(true);
    }

    public void Dismiss()
    {
        HubSounds.Backward();
        GameObject.SetActive(false);
    }

    public void Calibrate()
    {
        HubSounds.Forward();
        GameObject.SetActive(false);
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
