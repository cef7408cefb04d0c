/*
 * Covers the scene change into a play and decides whether that play may start. OnTransitionIn
 * fills the names and starts the entrance animation, with the cover loading alongside; when the
 * animation ends, InComplete reads the chart and either loads the scene or keeps the player here.
 * An error in the chart's text goes to ShowError with a report, other errors go to Fail with a
 * sentence. The play itself comes from Persistent.GameSequence, which must be set beforehand.
 * OnTransitionOut fades everything away and frees the cover texture.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Hub.Transitions;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// The transition that starts a play: the level's cover and names cover the screen while the chart is read;
/// a chart that cannot be read keeps the player here with a report they can copy, and Return goes back.
/// </summary>
public sealed class FreeplayTransition : SceneTransition
{
    public const int SortingOrder = 30000;

    /// <summary>
    /// CopyReport returns the button to this colour before darkening it, so a second press shows
    /// the change again.
    /// </summary>
    private static readonly Color CopyResting = new(0.97f, 0.76f, 0.22f, 1f);
    private static readonly Color CopyDone = new(0.22f, 0.14f, 0.09f, 1f);

    public CanvasGroup? backgroundImageGroup;
    public RectTransform? coverArtMaskTransform;
    public Image? coverArt;
    public Image? coverArtShadow;
    public Image? coverArtOutline;
    public Label? title;
    public Label? artist;
    public Label? charter;
    public Label? difficultyText;
    public CanvasGroup? informationGroup;
    public Label? errorReason;
    public Label? errorAddress;
    public Label? errorMessage;
    public Button? copyButton;
    public Image? copyButtonImage;
    public Button? returnButton;
    public CanvasGroup? errorGroup;
    /// <summary>
    /// The pieces rest where the layout put them; Debris reads those positions as the targets to
    /// animate to.
    /// </summary>
    public readonly List<RectTransform> debris = new();

    /// <summary>
    /// Stays empty until ShowError runs, and also afterwards when no report could be built.
    /// </summary>
    private string _errorContent = "";
    /// <summary>
    /// Owned by this transition: LoadCover creates it and ReleaseCover disposes it.
    /// </summary>
    private Texture2D? _coverReference;
    /// <summary>
    /// Cancelled in OnDestroy, so a cover still loading stops instead of reaching for destroyed
    /// widgets.
    /// </summary>
    private readonly CancellationTokenSource _destroyed = new();

    /// <summary>The text the copy button puts on the clipboard.</summary>
    public string ErrorContent => _errorContent;

    /// <summary>The transition on screen, if any (for tests and the keyboard).</summary>
    public static FreeplayTransition? Current { get; private set; }

    public static void Register() => RegisterTemplate(FreeplayTransitionLayout.Build);

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a newer transition that has already
        // registered itself is kept.
        if (Current == this)
            Current = null;
        _destroyed.Cancel();
        ReleaseCover();
        base.OnDestroy();
    }

    protected override void OnTransitionIn()
    {
        // Transparent until LoadCover has a picture to fade in, so no blank white square shows
        // meanwhile.
        coverArt!.Color = new Color(1, 1, 1, 0);
        errorGroup!.Alpha = 0;
        // Interactable doubles as the sign that the report is open: Update and OnTransitionOut
        // both test it, so Escape does nothing until ShowError sets it.
        errorGroup.Interactable = false;
        errorGroup.BlocksRaycasts = false;
        errorGroup.GameObject.SetActive(false);
        informationGroup!.Alpha = 0;
        backgroundImageGroup!.Alpha = 0;

        var sequence = Persistent.GameSequence;
        // Without a sequence there is no difficulty to name or chart to read, so the entrance is
        // skipped altogether.
        if (sequence is null)
        {
            Fail(new InvalidOperationException("No play was asked for."), "There is nothing to play.");
            return;
        }
        var difficulty = sequence.difficulty;
        var level = difficulty.ParentLevel;
        try
        {
            level?.Update();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The chart read below says what is missing; the names shown are the cached ones.
            Log.Warning("The level's folder could not be read again", e);
        }
        // Not awaited: the entrance and the chart reading go on however long the picture takes.
        LoadCover(difficulty);
        FillTexts(difficulty, level);

        var info = informationGroup.GameObject.GetComponent<RectTransform>()!;
        informationGroup.Transform.LocalScale = new Vector3(1.5f);
        // The layout's position is the end point. The block starts 50 units lower and at 1.5 times
        // its size, then settles into place.
        var place = info.AnchoredPosition;
        info.AnchoredPosition = place - new Vector2(0, 50);
        var all = Tween.Sequence()
            .Join(Debris())
            .Join(backgroundImageGroup.TweenAlpha(1, 0.3f))
            .Join(informationGroup.TweenAlpha(1, 0.3f))
            .Join(informationGroup.Transform.TweenLocalScale(Vector3.One, 0.1f))
            .Join(info.TweenAnchoredPosition(place, 0.3f))
            .SetIgnoreTimeScale();
        // The chart is read once the longest part has ended (0.5 s when there is debris), so the
        // reading does not interrupt the animation.
        all.OnComplete(InComplete);
    }

    private void FillTexts(Difficulty difficulty, Level? level)
    {
        title!.Text = level?.title ?? "";
        artist!.Text = level?.artist ?? "";
        charter!.Text = difficulty.Charter ?? "";
        // This label takes rich text, so both values are escaped. The alias is white by its own
        // tag; the value takes the label's colour, set below to the difficulty's.
        difficultyText!.Text = string.Format(CultureInfo.InvariantCulture, "<color=#FFFFFF>{0}</color> <b>{1}",
            RichTextEscape.Escape(difficulty.Alias ?? ""), RichTextEscape.Escape(difficulty.Value ?? ""));
        var c = difficulty.Color;
        var colour = new Color(c.R, c.G, c.B, 1);
        difficultyText.Color = colour;
        coverArtOutline!.Color = colour;
        // The shadow is the same hue at 30% brightness: a component of 0.8 becomes 0.24.
        coverArtShadow!.Color = new Color(c.R * 0.3f, c.G * 0.3f, c.B * 0.3f, 0.6f);
    }

    private TweenHandle Debris()
    {
        var sequence = Tween.Sequence();
        foreach (var piece in debris)
        {
            var place = piece.AnchoredPosition;
            // Each axis moves by −48 up to just under 48: a random 0 gives −48, 0.5 gives 0 and
            // 0.75 gives 24.
            piece.AnchoredPosition = place + new Vector2(Random.Shared.NextSingle() * 96 - 48, Random.Shared.NextSingle() * 96 - 48);
            sequence.Join(piece.TweenAnchoredPosition(place, 0.5f).SetEase(Ease.OutQuart));
        }
        return sequence;
    }

    /// <summary>
    /// Being async void, it has no caller to receive an exception, so everything is caught inside.
    /// </summary>
    private async void LoadCover(Difficulty difficulty)
    {
        try
        {
            var token = _destroyed.Token;
            // Reading and decoding run on the thread pool to keep frames flowing. A picture that
            // cannot be decoded comes back as null and is treated like a missing one.
            var image = await difficulty.LoadBackgroundAsync<DecodedImage?>(static (path, ct) => Task.Run(() =>
            {
                var bytes = File.ReadAllBytes(path);
                return ImageDecoder.TryDecode(bytes, out var decoded, out _) ? decoded : (DecodedImage?)null;
            }, ct), token);
            // Checked before the texture is made, because after OnDestroy nothing would be left to
            // dispose it.
            if (image is not { } decoded || IsDestroyed)
                return;
            // Stored in the field before the next wait, so that ReleaseCover can free it if the
            // transition is destroyed meanwhile.
            _coverReference = new Texture2D(decoded.Width, decoded.Height, decoded.Rgba) { Filter = FilterMode.Bilinear };
            await Engine.Tasks.GameTask.NextFrame(token);
            if (IsDestroyed || coverArt is null)
                return;
            // Dividing by the longer side makes that side one unit and keeps the proportions: 1280
            // × 720 becomes 1 × 0.5625.
            coverArt.Sprite = Sprite.Create(_coverReference, pixelsPerUnit: Math.Max(decoded.Width, decoded.Height));
            coverArt.TweenColor(Color.White, 0.1f);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // A cover that cannot be shown leaves its frame empty; the play still starts.
            Log.Warning("The cover could not be shown", e);
        }
    }

    private void InComplete()
    {
        // OnTransitionIn schedules this method only after finding a sequence, hence no null check.
        var sequence = Persistent.GameSequence!;
        var difficulty = sequence.difficulty;
        try
        {
            sequence.WarmChart();
            // A chart can be read without error and still hold no notes; throwing here sends it
            // through the general catch below, to Fail.
            if (sequence.chart is { noteFrames.Count: 0 })
                throw new PlayStartException($"The chart {Difficulty.ChartKey(difficulty.ID)} has no notes to play.");
            // Inside the try, so a library that cannot be saved also stops the play from starting.
            DataLibrary.Save();
        }
        catch (SimaiException e)
        {
            // Drops whatever chart the sequence holds, so a failed one is not left in the shared
            // state.
            sequence.chart = null;
            ShowError(difficulty, e);
            return;
        }
        catch (Exception e)
        {
            sequence.chart = null;
            Fail(e, Describe(e));
            return;
        }
        LoadScene();
    }

    /// <summary>The player's sentence for an error other than the chart's own.</summary>
    public static string Describe(Exception e) => e switch
    {
        PlayStartException => e.Message,
        IOException or UnauthorizedAccessException => "The chart file cannot be read: " + e.Message,
        _ => "The play could not start: " + e.Message,
    };

    /// <summary>
    /// The reason comes from the exception alone and is shown in every case; address and message
    /// stay blank when ReadReport returns the empty report.
    /// </summary>
    private void ShowError(Difficulty difficulty, SimaiException e)
    {
        var report = ReadReport(difficulty, e);
        _errorContent = report.Content;
        errorReason!.Text = RichTextEscape.Escape(ChartFailureText.Describe(Difficulty.ChartKey(difficulty.ID), e));
        errorAddress!.Text = report.Address;
        errorMessage!.Text = report.Message;

        var group = errorGroup!;
        // The group was deactivated in OnTransitionIn and has to be active again before it can be
        // seen or focused.
        group.GameObject.SetActive(true);
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.TweenAlpha(1, 0.1f).SetIgnoreTimeScale();
        group.Transform.LocalScale = new Vector3(0.75f);
        group.Transform.TweenLocalScale(Vector3.One, 0.1f).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        copyButton!.Clicked += CopyReport;
        returnButton!.Clicked += Cancel;
        UIInput.SetFocus(returnButton, reveal: false);
    }

    /// <summary>
    /// Reopens the file because the report quotes the faulty line, which is looked up by the
    /// exception's line and column. A difficulty without a level gives the empty report.
    /// </summary>
    private static ChartErrorReport ReadReport(Difficulty difficulty, SimaiException e)
    {
        if (difficulty.ParentLevel is not { } level)
            return ChartErrorReport.Empty;
        var path = level.GetFullPath(level.chartFileName);
        try
        {
            using var file = level.OpenSimaiFile();
            // A missing chart key becomes null, which Build answers with the empty report.
            var text = file.TryGetValue(Difficulty.ChartKey(difficulty.ID), out var value) ? value : null;
            return ChartErrorReport.Build(difficulty, level.relativePath, path, e, text);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The chart file could not be opened again for the report", io);
            return ChartErrorReport.Empty;
        }
    }

    /// <summary>Puts the report on the clipboard and darkens the button to say so.</summary>
    public void CopyReport()
    {
        if (copyButton is { } button)
        {
            // The button's resting colour, which its states tint; darkening it says "copied".
            button.BaseColor = CopyResting;
            Tween.Color(button, static b => b.BaseColor.ToVector4(), static (b, v) => b.BaseColor = Color.FromVector4(v), CopyDone.ToVector4(), 0.4f)
                .SetIgnoreTimeScale();
            // The label turns light with it, to stay readable on the dark button.
            Widgets.LabelOf(button)?.TweenColor(new Color(1f, 0.93f, 0.8f, 1f), 0.4f).SetIgnoreTimeScale();
        }
        // A clipboard failure is logged and goes no further, leaving the report on screen.
        try
        {
            Clipboard.Text = _errorContent;
        }
        catch (Exception e)
        {
            Log.Warning("The report could not be put on the clipboard", e);
        }
    }

    protected override void Update()
    {
        // The report answers the keyboard: Escape returns, as the Return button does.
        if (errorGroup is { Interactable: true } && Engine.Input.InputSystem.GetKeyDown(Engine.Input.Key.Escape))
            Cancel();
    }

    protected override void OnTransitionOut(Action onComplete)
    {
        var information = informationGroup!;
        var info = information.GameObject.GetComponent<RectTransform>()!;
        var sequence = Tween.Sequence()
            .Join(information.TweenAlpha(0, 0.2f))
            .Join(info.TweenAnchoredPosition(info.AnchoredPosition + new Vector2(0, 80), 0.2f).SetEase(Ease.InQuad))
            .Join(backgroundImageGroup!.TweenAlpha(0, 0.2f));
        if (errorGroup is { Interactable: true } group)
        {
            // Switched off at once, so Escape cannot call Cancel during the fade.
            group.Interactable = false;
            sequence.Join(group.TweenAlpha(0, 0.2f));
        }
        // The texture is freed after the fade, while nothing of it is visible any more, and before
        // the caller is told that the transition is over.
        sequence.SetIgnoreTimeScale().OnComplete(() =>
        {
            ReleaseCover();
            onComplete();
        });
    }

    /// <summary>
    /// Can run twice, after the fade and again in OnDestroy; the second call finds the field null
    /// and disposes nothing.
    /// </summary>
    private void ReleaseCover()
    {
        // The image lets go of the sprite first, so it is not left drawing a disposed texture.
        if (coverArt is not null)
            coverArt.Sprite = null;
        _coverReference?.Dispose();
        _coverReference = null;
    }
}

/// <summary>A play that cannot start for a reason other than the chart's text (a chart with nothing to play).</summary>
public sealed class PlayStartException(string message) : Exception(message);
