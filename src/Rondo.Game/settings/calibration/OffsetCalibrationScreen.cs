using System.Globalization;
using System.Numerics;
using Rondo.Audio;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Home;
using Rondo.Game.SettingScreens;

namespace Rondo.Game.Calibration;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// Finds the offsets of this machine: the player taps along with a steady beat (the guide tick, scheduled on the
/// mixer's clock) and the judgement offset is set from how late the taps land; then taps to a note reaching the ring
/// without sound, which sets the music offset (see <see cref="OffsetCalibration"/>). Each tap's offset shows on a
/// bar with the mean, the spread and the count. Space or a button key taps (a click or touch on the circle too),
/// Enter confirms, Backspace or Undo restores the values the screen opened with, Escape goes back; a step not
/// confirmed changes nothing.
/// </summary>
public sealed class OffsetCalibrationScreen : Screen<OffsetCalibrationScreen, object>
{
    /// <summary>Seconds between beats (100 per minute): slow enough to tap evenly, and half a beat covers any plausible lateness.</summary>
    public const double Period = 0.6;

    /// <summary>Seconds from a step's start to its first beat.</summary>
    public const double LeadIn = 1.0;

    /// <summary>How far ahead of its time a beat's sound is handed to the mixer (seconds).</summary>
    public const double SoundLookAhead = 0.15;

    /// <summary>Seconds a note of the visual step travels from the centre to the ring.</summary>
    public const double NoteTravel = 0.8 * Period;

    private const float ColumnWidth = 900f;
    private const float ColumnHeight = 590f;

    /// <summary>How far the column sits below the middle, leaving the title its room (canvas units).</summary>
    private const float ColumnDrop = 35f;
    private const float RingDiameter = 170f;

    public Button? back;
    public Button? confirmButton;
    public Button? restartButton;
    public Button? skipButton;
    public Button? undoButton;
    public Label? confirmLabel;
    public Label? stepLabel;
    public Label? helpLabel;
    public Label? summaryLabel;
    public RectTransform? column;
    public Label? figuresLabel;
    public Label? resultLabel;
    public TapBar? tapBar;
    public TapPad? pad;
    public Image? padDisc;
    public Image? ring;
    public Image? note;
    public Image? target;

    private readonly CalibrationClock _clock = new();
    private readonly List<double> _pointerTaps = new(16);
    private OffsetCalibration? _calibration;
    private TapOffsetEstimator? _taps;
    private long _nextSound;
    private double _lastTapAt = double.NegativeInfinity;
    private bool _themeWasPlaying;
    private (string Key, object?[] Arguments)? _notice;

    /// <summary>The calibration in progress (what it set, what Undo restores).</summary>
    public OffsetCalibration? Calibration => _calibration;

    /// <summary>The taps of the current step.</summary>
    public TapOffsetEstimator? Taps => _taps;

    public CalibrationStep Step => _calibration?.Step ?? CalibrationStep.Sound;

    /// <summary>The clock's reading this frame (tests schedule their taps against it).</summary>
    public double ClockNow => _clock.Now;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static OffsetCalibrationScreen Build(GameObject root)
    {
        var screen = ScreenTemplates.Prepare<OffsetCalibrationScreen>(root, out var content);
        root.AddComponent<EscapeGoesBack>();
        var backdrop = Widgets.Panel(content, "Background", UITheme.Primary50, 0);
        backdrop.RectTransform.Stretch();

        screen.back = Widgets.Button(content, "Back", new Vector2(140, 48));
        screen.back.RectTransform.Place(new Vector2(0, 1), new Vector2(90, -40), new Vector2(140, 48));
        Widgets.Localize(Widgets.LabelOf(screen.back)!, "SETTINGS_BACK");
        screen.back.Clicked += () => screen.NavigationContext?.Pop();
        var title = Widgets.Label(content, "", 34, UITheme.Primary1000, HorizontalAlignment.Center, new Vector2(700, 50));
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(700, 50));
        Widgets.Localize(title, "CALIBRATION_TITLE");

        // The entrance moves the body; the column keeps its place under the title inside it.
        var body = Widgets.Element(content, "Body");
        body.Stretch();
        screen.Content = body;
        var column = Widgets.Element(body, "Column");
        column.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -ColumnDrop), new Vector2(ColumnWidth, ColumnHeight));
        screen.column = column;

        screen.stepLabel = Text(column, 28, UITheme.Primary700, 275, 36);
        screen.helpLabel = Text(column, 20, UITheme.Primary900, 230, 52);
        screen.helpLabel.Wrap = true;

        var area = Widgets.Panel(column, "TapArea", UITheme.Surface.WithAlpha(0.6f), 16, new Vector2(ColumnWidth, 210));
        area.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 95), new Vector2(ColumnWidth, 210));
        screen.pad = area.GameObject.AddComponent<TapPad>();
        screen.pad.Pressed += screen.OnPointerTap;
        screen.padDisc = Disc(area.RectTransform, "Pad", 170, 0, UITheme.Control);
        var tapText = Widgets.Label(screen.padDisc.RectTransform, "", 30, UITheme.Primary1000, HorizontalAlignment.Center, new Vector2(200, 50));
        tapText.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 50));
        Widgets.Localize(tapText, "CALIBRATION_TAP");
        screen.ring = Disc(area.RectTransform, "Ring", (int)RingDiameter, 4, HubColors.Title.WithAlpha(0.5f));
        screen.target = Disc(area.RectTransform, "Target", 44, 4, HubColors.Title);
        screen.target.RectTransform.AnchoredPosition = new Vector2(0, -RingDiameter * 0.5f);
        screen.note = Disc(area.RectTransform, "Note", 34, 0, new Color(1f, 0.45f, 0.75f));
        screen.summaryLabel = Widgets.Label(area.RectTransform, "", 30, UITheme.Primary1000, HorizontalAlignment.Center, new Vector2(ColumnWidth - 40, 120));
        screen.summaryLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ColumnWidth - 40, 120));
        screen.summaryLabel.Wrap = true;

        screen.tapBar = TapBar.Build(column);
        screen.tapBar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(TapBar.Width, TapBar.Height));
        screen.figuresLabel = Text(column, 22, UITheme.Primary1000, -125, 32);
        screen.resultLabel = Text(column, 20, HubColors.Title, -160, 32);
        screen.resultLabel.Wrap = true;

        var buttons = Widgets.Element(column, "Buttons");
        buttons.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -215), new Vector2(ColumnWidth, 56));
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildAlignment = new Vector2(0.5f, 0.5f);
        screen.undoButton = Command(buttons, "CALIBRATION_UNDO", screen.Undo);
        screen.restartButton = Command(buttons, "CALIBRATION_RESTART", screen.Restart);
        screen.skipButton = Command(buttons, "CALIBRATION_SKIP", screen.Skip);
        screen.confirmButton = Command(buttons, "CALIBRATION_CONFIRM", screen.Confirm);
        screen.confirmButton.BaseColor = HubColors.Accent;
        screen.confirmLabel = Widgets.LabelOf(screen.confirmButton)!;
        screen.confirmLabel.Color = HubColors.OnAccent;

        var keys = Text(column, 18, UITheme.Muted, -268, 28);
        Widgets.Localize(keys, "CALIBRATION_KEYS");
        return screen;
    }

    private static Label Text(RectTransform column, float size, Color color, float y, float height)
    {
        var label = Widgets.Label(column, "", size, color, HorizontalAlignment.Center, new Vector2(ColumnWidth, height));
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(ColumnWidth, height));
        return label;
    }

    private static Button Command(RectTransform row, string key, Action action)
    {
        var button = Widgets.Button(row, "", new Vector2(200, 52));
        Widgets.Localize(Widgets.LabelOf(button)!, key);
        button.Clicked += () =>
        {
            action();
            // A button pressed with the mouse keeps no focus: Space is a tap here, not a press of that button.
            if (UIInput.Focused == button && !UIInput.FocusVisible)
                UIInput.SetFocus(null);
        };
        return button;
    }

    private static Image Disc(RectTransform parent, string name, int diameter, int stroke, Color color)
    {
        var image = Widgets.Element(parent, name, new Vector2(diameter)).GameObject.AddComponent<Image>();
        image.Sprite = UISprites.Circle(diameter / 2, stroke);
        image.Color = color;
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter));
        return image;
    }

    public override TweenHandle OnPush()
    {
        var settings = Persistent.Settings;
        _calibration = new OffsetCalibration(settings.Judgement, settings.SaveInternal);
        _notice = null;
        _clock.Sample();
        // Space is a tap here: a control of the screen below keeps no focus to press with it.
        UIInput.SetFocus(null);
        StartStep();
        // The theme would drown the beat; it comes back when the screen leaves.
        _themeWasPlaying = HomeTheme.themeSong is not null;
        if (_themeWasPlaying)
            HomeTheme.FadeOut();
        return base.OnPush();
    }

    public override TweenHandle OnPop()
    {
        OneShot.Gameplay.Effects.Guide?.CancelScheduled();
        if (_themeWasPlaying)
            HomeTheme.Play();
        _themeWasPlaying = false;
        return base.OnPop();
    }

    /// <summary>A tap at the time an input event carries (engine real time); counted at the next frame.</summary>
    public void OnPointerTap(double eventTimestamp)
    {
        if (_pointerTaps.Count < _pointerTaps.Capacity)
            _pointerTaps.Add(eventTimestamp);
    }

    /// <summary>Confirms the current step when enough taps count; closes the screen when both are done.</summary>
    public void Confirm()
    {
        if (_calibration is not { } calibration)
            return;
        switch (calibration.Step)
        {
            case CalibrationStep.Sound when _taps is { Ready: true } taps:
                calibration.ConfirmSound(taps.Mean);
                HubSounds.Forward();
                break;
            case CalibrationStep.Visual when _taps is { Ready: true } taps:
                calibration.ConfirmVisual(taps.Mean);
                HubSounds.Forward();
                break;
            case CalibrationStep.Done:
                NavigationContext?.Pop();
                return;
            default:
                return;
        }
        _notice = null;
        StartStep();
    }

    /// <summary>Forgets this step's taps and starts its beat again.</summary>
    public void Restart()
    {
        if (Step == CalibrationStep.Done)
            return;
        _notice = null;
        StartStep();
    }

    /// <summary>Leaves this step's offset as it is and goes on.</summary>
    public void Skip()
    {
        _calibration?.Skip();
        _notice = null;
        StartStep();
    }

    /// <summary>Puts back the offsets the screen opened with and starts over.</summary>
    public void Undo()
    {
        if (_calibration is not { Changed: true } calibration)
            return;
        calibration.Undo();
        HubSounds.Backward();
        _notice = ("CALIBRATION_RESTORED", [Ms(calibration.OriginalMusicOffset), Ms(calibration.OriginalJudgementOffset)]);
        StartStep();
    }

    private void StartStep()
    {
        OneShot.Gameplay.Effects.Guide?.CancelScheduled();
        _pointerTaps.Clear();
        var first = _clock.Now + LeadIn;
        _taps = Step == CalibrationStep.Done ? null : new TapOffsetEstimator(first, Period);
        _nextSound = 0;
        var visual = Step == CalibrationStep.Visual;
        padDisc!.GameObject.SetActive(Step == CalibrationStep.Sound);
        ring!.GameObject.SetActive(visual);
        target!.GameObject.SetActive(visual);
        note!.GameObject.SetActive(false);
        var done = Step == CalibrationStep.Done;
        summaryLabel!.GameObject.SetActive(done);
        tapBar!.GameObject.SetActive(!done);
        if (done)
            Widgets.Localize(summaryLabel, "CALIBRATION_RESULT", Ms(Persistent.Settings.Judgement.MusicOffset.Value), Ms(Persistent.Settings.Judgement.JudgementOffset.Value));
        Widgets.Localize(stepLabel!, Step switch
        {
            CalibrationStep.Sound => "CALIBRATION_STEP_SOUND",
            CalibrationStep.Visual => "CALIBRATION_STEP_VISUAL",
            _ => "CALIBRATION_STEP_DONE",
        });
        Widgets.Localize(helpLabel!, Step switch
        {
            CalibrationStep.Sound => "CALIBRATION_HELP_SOUND",
            CalibrationStep.Visual => "CALIBRATION_HELP_VISUAL",
            _ => "CALIBRATION_HELP_DONE",
        });
        Widgets.Localize(confirmLabel!, Step == CalibrationStep.Done ? "CALIBRATION_CLOSE" : "CALIBRATION_CONFIRM");
        restartButton!.GameObject.SetActive(Step != CalibrationStep.Done);
        skipButton!.GameObject.SetActive(Step != CalibrationStep.Done);
        Refresh();
    }

    protected override void Update()
    {
        _clock.Sample();
        FitColumn();
        if (_calibration is null)
            return;
        var onTop = NavigationContext is not { } navigation || (navigation.Top == this && !navigation.Animating);
        if (onTop && UIInput.Focused is { } focused && !focused.Transform.IsChildOf(Transform))
            UIInput.SetFocus(null);
        if (onTop)
            ReadKeys();
        else
            _pointerTaps.Clear();
        var changed = false;
        foreach (var timestamp in _pointerTaps)
            changed |= Tap(timestamp);
        _pointerTaps.Clear();
        if (changed)
            Refresh();
        if (Step == CalibrationStep.Sound)
            ScheduleBeats();
        Animate();
    }

    /// <summary>Shrinks the column to fit a short or narrow window (a 1280 × 720 window at the default interface scale is 654 units tall).</summary>
    private void FitColumn()
    {
        if (ScreenCanvas is not { } canvas || column is null || canvas.Size.Y <= 0)
            return;
        var size = canvas.Size;
        // Centred ColumnDrop below the middle: 80 units above it for the title, 10 below.
        var scale = MathF.Min(1f, MathF.Min((size.Y * 0.5f - ColumnDrop - 10f) / (ColumnHeight * 0.5f), (size.X - 40f) / ColumnWidth));
        scale = MathF.Max(scale, 0.4f);
        if (MathF.Abs(column.Transform.LocalScale.X - scale) > 1e-3f)
            column.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    private void ReadKeys()
    {
        var keys = InputSystem.CurrentKeyEvents;
        var buttonKeys = Persistent.Settings.Gameplay.ButtonKeys;
        var changed = false;
        // Space and Enter belong to a control the player moved the focus to with Tab; otherwise they are the screen's.
        var free = UIInput.Focused is null || !UIInput.Focused.Transform.IsChildOf(Transform);
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (!k.Pressed || k.Repeat)
                continue;
            if ((k.Key == Key.Space && free) || IsButtonKey(k.Key, buttonKeys))
                changed |= Tap(k.Timestamp);
            else if (k.Key is Key.Return or Key.KeypadEnter && free)
                Confirm();
            else if (k.Key == Key.Backspace && !UIInput.KeyboardCaptured)
                Undo();
        }
        if (changed)
            Refresh();
    }

    private static bool IsButtonKey(Key key, IReadOnlyList<Config<string>> names)
    {
        var name = key.ToString();
        for (var i = 0; i < names.Count; i++)
            if (string.Equals(names[i].Value, name, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>Counts one tap; false when there is no step to count it in.</summary>
    private bool Tap(double eventTimestamp)
    {
        if (_taps is not { } taps)
            return false;
        var time = _clock.TapTime(eventTimestamp);
        taps.Add(time);
        _lastTapAt = _clock.Now;
        return true;
    }

    private void ScheduleBeats()
    {
        if (_taps is not { } taps || !double.IsFinite(_clock.Now))
            return;
        var mixers = Persistent.Settings.Mixer;
        var volume = mixers.GuideVolume.Value * mixers.EffectsVolume.Value;
        // Muted guide ticks would leave nothing to tap to: the step then plays them at the default balance.
        if (volume <= 0)
            volume = 0.49f;
        // The mixer renders ahead of the heard clock by the latency: the look-ahead is counted from where it renders.
        while (taps.BeatTime(_nextSound) <= _clock.Now + _clock.RenderLead + SoundLookAhead)
        {
            var time = taps.BeatTime(_nextSound++);
            if (time >= _clock.Now + _clock.RenderLead)
                CalibrationClock.PlayAt(OneShot.Gameplay.Effects.Guide, time, volume);
        }
    }

    private void Animate()
    {
        var sinceTap = (float)(_clock.Now - _lastTapAt);
        var glow = Math.Clamp(1f - sinceTap / 0.15f, 0f, 1f);
        padDisc!.Color = Color.Lerp(UITheme.Control, UITheme.Primary700, glow);
        if (Step != CalibrationStep.Visual || _taps is not { } taps)
            return;
        // The next beat's note travels from the centre to the ring and arrives on the beat; the ring's mark
        // flashes as it does. Both follow the clock, as a play's notes do.
        var next = Math.Max(0, (long)Math.Ceiling((_clock.Now - taps.FirstBeat) / taps.Period));
        var arrival = taps.BeatTime(next);
        var progress = 1 - (arrival - _clock.Now) / NoteTravel;
        var travelling = progress is >= 0 and <= 1;
        if (note!.GameObject.ActiveSelf != travelling)
            note.GameObject.SetActive(travelling);
        if (travelling)
            note.RectTransform.AnchoredPosition = new Vector2(0, (float)(-RingDiameter * 0.5 * progress));
        var sinceArrival = next > 0 ? _clock.Now - taps.BeatTime(next - 1) : double.PositiveInfinity;
        var flash = (float)Math.Clamp(1 - sinceArrival / 0.12, 0, 1);
        target!.Color = Color.Lerp(HubColors.Title.WithAlpha(0.6f), Color.White, flash);
        target.RectTransform.Transform.LocalScale = new Vector3(1 + 0.25f * flash);
    }

    /// <summary>Rewrites the figures, the result line and which buttons can be pressed.</summary>
    private void Refresh()
    {
        var calibration = _calibration!;
        var taps = _taps;
        tapBar!.Show(taps);
        if (taps is null || taps.Count == 0)
        {
            Widgets.Localize(figuresLabel!, Step == CalibrationStep.Done ? "" : "CALIBRATION_NO_TAPS");
            if (Step == CalibrationStep.Done)
                figuresLabel!.Text = "";
        }
        else
            Widgets.Localize(figuresLabel!, "CALIBRATION_FIGURES", taps.CountedTaps, taps.IgnoredTaps, Ms(taps.Mean), Spread(taps.Deviation));

        var judgement = Persistent.Settings.Judgement;
        if (_notice is { } notice)
            Widgets.Localize(resultLabel!, notice.Key, notice.Arguments);
        else if (taps is null)
        {
            Widgets.Localize(resultLabel!, "");
            resultLabel!.Text = "";
        }
        else if (!taps.Ready)
            Widgets.Localize(resultLabel!, "CALIBRATION_MORE_TAPS", TapOffsetEstimator.MinimumTaps - taps.CountedTaps);
        else if (Step == CalibrationStep.Sound)
            Widgets.Localize(resultLabel!, "CALIBRATION_SETS_JUDGEMENT", Ms(judgement.JudgementOffset.Value), Ms(calibration.JudgementOffsetForSound(taps.Mean)));
        else
        {
            var (music, judged) = calibration.OffsetsForVisual(taps.Mean);
            Widgets.Localize(resultLabel!, "CALIBRATION_SETS_VISUAL", Ms(judgement.MusicOffset.Value), Ms(music), Ms(judgement.JudgementOffset.Value), Ms(judged));
        }
        confirmButton!.Interactable = Step == CalibrationStep.Done || taps is { Ready: true };
        undoButton!.Interactable = calibration.Changed;
    }

    /// <summary>Seconds as signed milliseconds with one decimal ("+24.8").</summary>
    public static string Ms(double seconds) => (seconds * 1000).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);

    private static string Spread(double seconds) => (seconds * 1000).ToString("0.0", CultureInfo.InvariantCulture);
}
