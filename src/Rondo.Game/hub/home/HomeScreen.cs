using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Tasks;
using Rondo.Engine.Text;
using Rondo.Engine.Timing;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Home;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// The first screen of the Hub: the game's name, Play (song selection), the outside pages the build names, Quit,
/// the version, and a notice when a newer release is published. It plays the theme while it is shown.
/// Escape asks nothing: the first press points at Quit and says so, a second one within
/// <see cref="EscapeWindow"/> seconds quits.
/// </summary>
public sealed class HomeScreen : Screen<HomeScreen, object>
{
    public const float EscapeWindow = 3f;

    public Button? playButton;
    public Button? quitButton;
    public Button? installButton;
    public Button? guideButton;
    public Button? communityButton;
    public Button? supportButton;
    public Label? versionText;
    public Label? escapeHint;
    public CanvasGroup? updateGroup;
    public Button? updateButton;
    /// <summary>Offers the offset calibration on the first start.</summary>
    public Calibration.CalibrationSuggestion? calibrationSuggestion;

    private ReleaseNotice? _notice;
    private double _escapeUntil = -1;
    private CancellationTokenSource? _check;

    /// <summary>Where the release check asks (a build value); tests point it at a local server.</summary>
    public static Uri? ReleaseEndpoint { get; set; } = BuildValues.ReleaseEndpoint;

    /// <summary>Opens an address in the browser (only ever on a button press); tests count the calls.</summary>
    public static Func<string, bool> OpenUrl { get; set; } = Application.OpenUrl;

    /// <summary>The notice shown, if a newer release was found.</summary>
    public ReleaseNotice? Notice => _notice;

    /// <summary>The release check running or done (tests wait on it).</summary>
    public Task? ReleaseCheckTask { get; private set; }

    public static void RegisterTemplate() => ScreenTemplates.Register(HomeScreenLayout.Build);

    internal void Wire()
    {
        playButton!.Clicked += OpenSongSelection;
        quitButton!.Clicked += Application.Quit;
        installButton!.Clicked += static () => Install.FilePicker.Open();
        Link(guideButton, BuildValues.GuideUrl);
        Link(communityButton, BuildValues.CommunityUrl);
        Link(supportButton, BuildValues.SupportUrl);
        updateButton!.Clicked += OpenUpdate;
    }

    private static void Link(Button? button, Uri? address)
    {
        if (button is null)
            return;
        if (address is null)
        {
            button.GameObject.SetActive(false);
            return;
        }
        button.Clicked += () =>
        {
            HubSounds.Forward();
            OpenUrl(address.AbsoluteUri);
        };
    }

    private void OpenSongSelection()
    {
        HubSounds.Forward();
        if (NavigationContext is { } navigation)
            SongSelect.SongSelectScreen.PushTo(navigation, null);
    }

    private void OpenUpdate()
    {
        if (_notice is { } notice)
            OpenUrl(notice.DownloadUrl.AbsoluteUri);
    }

    protected override void Start()
    {
        versionText!.Text = "Version: <b>" + BuildValues.Version;
        Widgets.Localize(versionText, "HOME_VERSION", BuildValues.Version);
        updateGroup!.Alpha = 0;
        updateGroup.Interactable = false;
        updateGroup.BlocksRaycasts = false;
        _check = new CancellationTokenSource();
        ReleaseCheckTask = CheckForRelease(_check.Token);
    }

    private async Task CheckForRelease(CancellationToken token)
    {
        try
        {
            // On a worker: the first request's set-up took the main thread 15-50 ms of the home screen's first frame.
            var endpoint = ReleaseEndpoint;
            var notice = await Task.Run(() => ReleaseCheck.RunAsync(endpoint, BuildValues.Version, token), token);
            await GameTask.SwitchToMain(token);
            if (notice is null || IsDestroyed)
                return;
            ShowNotice(notice);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Warning("The release check failed", e);
        }
    }

    private void ShowNotice(ReleaseNotice notice)
    {
        _notice = notice;
        Widgets.Localize(versionText!, "HOME_VERSION_UPDATE", BuildValues.Version, notice.Tag);
        var group = updateGroup!;
        var rect = group.GameObject.GetComponent<RectTransform>()!;
        var place = rect.AnchoredPosition;
        rect.AnchoredPosition = place - new Vector2(0, 8);
        rect.TweenAnchoredPosition(place, 0.4f);
        group.TweenAlpha(1, 0.4f);
        group.Interactable = true;
        group.BlocksRaycasts = true;
        // The button is as wide as its label in the current language, plus its margins.
        if (Widgets.LabelOf(updateButton!) is { } label)
            updateButton!.GameObject.GetComponent<RectTransform>()!.SetWidth(label.PreferredSize.X + 28);
    }

    public override TweenHandle OnPush()
    {
        HomeTheme.Play();
        var entry = base.OnPush();
        // Enter plays straight away; the focus is set once the screen (and so the button) is active.
        if (playButton is not null && UIInput.Focused is not { IsDestroyed: false, IsActiveAndEnabled: true })
            UIInput.SetFocus(playButton, reveal: false);
        return entry;
    }

    public override TweenHandle OnPop()
    {
        HomeTheme.FadeOut();
        return base.OnPop();
    }

    protected override void OnDestroy()
    {
        _check?.Cancel();
        HomeTheme.Release();
    }

    protected override void Update()
    {
        // A screen that covered this one may have held the focus until its exit animation ended; once it is gone,
        // Enter plays again.
        if (NavigationContext?.Top == this && playButton is not null && UIInput.Focused is not { IsDestroyed: false, IsActiveAndEnabled: true })
            UIInput.SetFocus(playButton, reveal: false);
        if (NavigationContext?.Top != this || !InputSystem.GetKeyDown(Key.Escape) || UIInput.KeyboardCaptured)
        {
            if (_escapeUntil >= 0 && Time.UnscaledFrameTime > _escapeUntil)
                ClearEscape();
            return;
        }
        if (_escapeUntil >= 0 && Time.UnscaledFrameTime <= _escapeUntil)
        {
            Application.Quit();
            return;
        }
        _escapeUntil = Time.UnscaledFrameTime + EscapeWindow;
        escapeHint!.GameObject.SetActive(true);
        if (quitButton is not null)
            UIInput.SetFocus(quitButton);
    }

    private void ClearEscape()
    {
        _escapeUntil = -1;
        escapeHint?.GameObject.SetActive(false);
    }
}
