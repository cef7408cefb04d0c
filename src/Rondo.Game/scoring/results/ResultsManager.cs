using System.Drawing;
using System.Numerics;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Tasks;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Transitions;
using Rondo.Game.Hub.Widgets.Images;
using Color = Rondo.Engine.Graphics.Color;

namespace Rondo.Game.Scoring.Results;

/// <summary>
/// The results scene: the level's cover behind the ticket of the play just finished, the notice for the older
/// slide rule, and the panel to continue (back to the menus) or retry. Without a play to show (the chart could
/// not be played) it says why, with the same two ways on.
/// </summary>
public sealed class ResultsManager : Component
{
    public const string ContinueText = "Continue";
    public const string RetryText = "Retry";
    public const string LegacySlideNotice = "Legacy slide judgement is on: slides were judged by the older rule.";
    public const float NavigationY = 58;
    private const float NavigationHeight = 64;
    /// <summary>Room kept free below the ticket for the navigation panel, and around it.</summary>
    private const float BottomRoom = 110, Margin = 24;

    // Filled by the scene.
    public Canvas canvas = null!;
    public RectTransform background = null!;
    public Image cover = null!;
    public RectTransform ticketContainer = null!;
    public RectTransform navigation = null!;
    public Button continueButton = null!;
    public Button retryButton = null!;
    public Label legacyNotice = null!;
    public Label message = null!;

    private readonly CancellationTokenSource _leave = new();
    private Reference _coverImage;
    private Sprite? _coverSprite;
    private TweenHandle _intro;
    private bool _leaving;
    private Difficulty? _difficulty;

    public static ResultsManager? Instance { get; private set; }

    public TicketBehaviour? Ticket { get; private set; }

    /// <summary>True once the cover of the level is shown.</summary>
    public bool CoverShown => _coverImage.IsValid;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Release();
    }

    protected override void Start()
    {
        var sequence = Persistent.GameSequence;
        if (sequence is null)
        {
            Leave(ResultsNavigation.ToHubAsync);
            return;
        }
        _difficulty = sequence.difficulty;
        var settings = Persistent.Settings;
        continueButton.Clicked += NavigateNext;
        retryButton.Clicked += RestartSequence;
        LoadCover(sequence.difficulty);

        if (sequence.failureReason is not null || sequence.statistics is null)
        {
            ShowMessage(ResultsFailureText.CouldNotRun(sequence.difficulty, sequence.failureReason));
            navigation.AnchoredPosition = new Vector2(0, NavigationY);
            return;
        }

        legacyNotice.GameObject.SetActive(settings.Judgement.LegacySlideJudgement.Value);
        var size = canvas.Size;
        var ticket = Ticket = TicketBehaviour.Create(ticketContainer, TicketShapes.For(size.X, size.Y));
        ticket.Initialize(sequence.difficulty, sequence.statistics, settings);
        FitTicket();
        RunIntro();
    }

    protected override void Update()
    {
        FitTicket();
        FitBackground();
        if (_leaving || SceneTransition.Transitioning || UIInput.KeyboardCaptured) return;
        // Return and Space on a control the keyboard moved to belong to that control.
        var focusedByKeys = UIInput.Focused is not null && UIInput.FocusVisible;
        if (InputSystem.GetKeyDown(Key.Escape) || (!focusedByKeys && (InputSystem.GetKeyDown(Key.Return) || InputSystem.GetKeyDown(Key.KeypadEnter))))
            NavigateNext();
        else if (InputSystem.GetKeyDown(Key.R))
            RestartSequence();
    }

    /// <summary>Back to the menus, with the played difficulty still selected.</summary>
    public void NavigateNext()
    {
        if (_leaving) return;
        if (_difficulty is not null) Persistent.SelectedDifficulty = _difficulty;
        Leave(ResultsNavigation.ToHubAsync);
    }

    /// <summary>Plays the same difficulty again. A start that fails is shown here and logged, never dropped with the task.</summary>
    public void RestartSequence()
    {
        if (_leaving || _difficulty is not { } difficulty) return;
        Leave(() => Persistent.StartGame(new GameSequence(difficulty)), e =>
        {
            // The transition has logged it with its cause; here the player reads what went wrong.
            if (e is not TransitionFailedException) Log.Error("The play could not start again", e);
            if (IsDestroyed) return;
            Ticket?.GameObject.SetActive(false);
            ShowMessage(ResultsFailureText.CouldNotStart(difficulty, e));
        });
    }

    private void Leave(Func<Task> go, Action<Exception>? failed = null) => LeaveAsync(go, failed).Forget();

    private async Task LeaveAsync(Func<Task> go, Action<Exception>? failed)
    {
        _leaving = true;
        FinishAnimations();
        try
        {
            await go();
        }
        catch (Exception e) when (failed is not null)
        {
            failed(e);
        }
        finally
        {
            _leaving = false;
        }
    }

    private void FinishAnimations()
    {
        if (_intro.IsActive) _intro.Complete();
        Ticket?.FinishAnimations();
    }

    private void ShowMessage(string text)
    {
        message.Text = text;
        message.GameObject.SetActive(true);
    }

    /// <summary>
    /// The intro: the ticket slides in from the right edge while the cover settles from 1.3 times its size, the
    /// rear stamp gives way to the front side, and the navigation panel rises from below the bottom edge.
    /// </summary>
    private void RunIntro()
    {
        var ticket = Ticket!;
        var width = ticket.Size.X;
        var rect = ticket.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0.5f);
        var sceneWidth = canvas.Size.X / MathF.Max(ticketContainer.Transform.LocalScale.X, 0.01f);
        rect.AnchoredPosition = new Vector2(width / 2 + (sceneWidth + width) / 2, 0);
        navigation.AnchoredPosition = new Vector2(0, -NavigationHeight);
        background.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);

        _intro = Tween.Sequence()
            .Append(rect.TweenAnchoredPosition(new Vector2(width / 2, 0), 0.5f))
            .Join(background.Transform.TweenLocalScale(1f, 0.6f).SetEase(Ease.OutQuart))
            .AppendCallback(ticket.Flip)
            .AppendInterval(0.3f)
            .Append(navigation.TweenAnchoredPosition(new Vector2(0, NavigationY), 0.2f).SetEase(Ease.OutQuart));
    }

    /// <summary>The ticket at its own size where it fits, smaller where the window is small.</summary>
    private void FitTicket()
    {
        if (Ticket is not { } ticket) return;
        var room = canvas.Size - new Vector2(2 * Margin, BottomRoom + Margin + (legacyNotice.GameObject.ActiveSelf ? 40 : 0));
        var size = ticket.Size;
        var scale = MathF.Min(1, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (!float.IsFinite(scale) || scale <= 0) scale = 0.01f;
        // Set only on a change: each set lays the ticket out again.
        if (ticketContainer.SizeDelta != size) ticketContainer.SizeDelta = size;
        var place = new Vector2(0, (BottomRoom - Margin) / 2);
        if (ticketContainer.AnchoredPosition != place) ticketContainer.AnchoredPosition = place;
        var scaled = new Vector3(scale, scale, 1);
        if (ticketContainer.Transform.LocalScale != scaled) ticketContainer.Transform.LocalScale = scaled;
    }

    /// <summary>The cover as a square as large as the larger side of the scene.</summary>
    private void FitBackground()
    {
        var side = MathF.Max(canvas.Size.X, canvas.Size.Y);
        if (background.SizeDelta.X != side) background.SizeDelta = new Vector2(side, side);
    }

    private void LoadCover(Difficulty difficulty) => LoadCoverAsync(difficulty).Forget();

    private async Task LoadCoverAsync(Difficulty difficulty)
    {
        Reference image;
        try
        {
            image = await difficulty.LoadBackgroundAsync<Reference>(static (path, token) => ImageLoader.LoadImageAsync(path, token).AsTask(), _leave.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        await GameTask.SwitchToMain();
        if (IsDestroyed || _leave.IsCancellationRequested)
        {
            image.Dispose();
            return;
        }
        if (image.Texture is not { } texture)
            return; // no cover, or one that cannot be read: the plain background stays
        _coverImage = image;
        // A square from the middle of the picture.
        var side = Math.Min(texture.Width, texture.Height);
        _coverSprite = new Sprite(texture, new RectangleF((texture.Width - side) / 2f, (texture.Height - side) / 2f, side, side), new Vector2(0.5f));
        cover.Sprite = _coverSprite;
        cover.Color = Color.White;
    }

    private void Release()
    {
        if (!_leave.IsCancellationRequested) _leave.Cancel();
        if (_intro.IsActive) _intro.Kill();
        if (cover is { IsDestroyed: false }) cover.Sprite = null;
        _coverImage.Dispose();
        _coverImage = default;
    }
}
