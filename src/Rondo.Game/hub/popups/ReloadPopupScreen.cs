using System.Numerics;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Tasks;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Popups;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// Refreshes the library from its folders while it is shown: each line the refresh reports replaces the status,
/// and the popup closes itself half a second after the refresh ends. Opening it again cancels a refresh still
/// running from the last one.
/// </summary>
public sealed class ReloadPopupScreen : PopupScreen<ReloadPopupScreen, object>
{
    public const float RefreshDelay = 0.4f;
    public const float ClosePause = 0.5f;

    private static CancellationTokenSource? s_cancellation;
    private static string? s_latest;

    /// <summary>The refresh's lines (any thread); the newest one is shown.</summary>
    public static readonly IProgress<string> Progress = new LatestLine();

    public Label? status;

    /// <summary>The refresh this popup started (for tests and callers that wait on it).</summary>
    public Task? Refresh { get; private set; }

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static ReloadPopupScreen Build(GameObject root)
    {
        var popup = BuildFrame(root, new Vector2(640, 200), out var panel);
        var title = Widgets.Label(panel, "Reloading the library…", 26, HubColors.Title, HorizontalAlignment.Center);
        title.RectTransform.Stretch(24, 100, 24, 24);
        Widgets.Localize(title, "POPUP_RELOAD_TITLE");
        popup.status = Widgets.Label(panel, "", 20, UITheme.Muted, HorizontalAlignment.Center);
        popup.status.RectTransform.Stretch(24, 32, 24, 100);
        return popup;
    }

    public override Engine.Tweens.TweenHandle OnPush()
    {
        var entry = base.OnPush();
        s_latest = null;
        if (status is not null)
            status.Text = "";
        Refresh = Run();
        return entry;
    }

    private async Task Run()
    {
        s_cancellation?.Cancel();
        var cancellation = s_cancellation = new CancellationTokenSource();
        try
        {
            await GameTask.Delay(RefreshDelay, ignoreTimeScale: true);
            if (DataLibrary.Instance is { } library)
                await library.UpdateAll(Progress, cancellation.Token);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Error("Reloading the library", e);
        }
        await GameTask.SwitchToMain();
        await GameTask.Delay(ClosePause, ignoreTimeScale: true);
        // A newer popup took over the refresh; it closes the popup when its own refresh ends.
        if (s_cancellation == cancellation && !IsDestroyed)
            Close();
    }

    protected override void Update()
    {
        if (status is not null && Volatile.Read(ref s_latest) is { } line && status.Text != line)
            status.Text = line;
    }

    private sealed class LatestLine : IProgress<string>
    {
        public void Report(string value) => Volatile.Write(ref s_latest, value);
    }
}
