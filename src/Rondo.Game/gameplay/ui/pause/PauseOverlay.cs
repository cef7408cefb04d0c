using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Gameplay.UI.Pause;

/// <summary>
/// The pause screen: the level's title, artist, difficulty and cover, the level's own timing offset (typed or
/// nudged, in effect at once and saved when the overlay closes), and resume, restart, practice and quit.
/// </summary>
public sealed class PauseOverlay : Component
{
    public const float FadeSeconds = 0.3f;

    /// <summary>The parts; set by the scene.</summary>
    public CanvasGroup? pauseGroup;
    public Label? titleText;
    public Label? artistText;
    public Label? difficultyInfoText;
    public Image? accentChip;
    public TextInput? offsetInput;
    public Image? coverImage;
    public Button? resumeButton;
    public Button? restartButton;
    public Button? practiceButton;
    public Button? quitButton;

    /// <summary>The nudge buttons and the seconds each adds.</summary>
    public (Button Button, float Amount)[] nudges = [];

    private float _fade;
    private float _fadeTarget;

    public bool IsShown => pauseGroup?.GameObject.ActiveSelf ?? false;

    private static Level? Level => DataManager.Instance?.Difficulty?.ParentLevel;

    /// <summary>The level's own offset in seconds.</summary>
    public static float LocalOffset => Level?.localOffset ?? 0;

    protected override void Start()
    {
        if (DataManager.Instance?.Difficulty is { } difficulty)
        {
            if (titleText is not null) titleText.Text = difficulty.ParentLevel?.title ?? "";
            if (artistText is not null) artistText.Text = difficulty.ParentLevel?.artist ?? "";
            if (difficultyInfoText is not null) difficultyInfoText.Text = $"{difficulty.Alias} {difficulty.Value}";
            if (accentChip is not null)
            {
                var c = difficulty.Color;
                accentChip.Color = new Color(c.R, c.G, c.B, 1);
            }
        }
        if (offsetInput is not null)
            offsetInput.EndEdit += OnOffsetEdited;
        if (resumeButton is not null) resumeButton.Clicked += static () => GameManager.Instance?.Resume();
        if (restartButton is not null) restartButton.Clicked += Restart;
        if (practiceButton is not null) practiceButton.Clicked += EnterPractice;
        if (quitButton is not null) quitButton.Clicked += Quit;
        foreach (var (button, amount) in nudges)
            button.Clicked += () => NudgeOffset(amount);
        pauseGroup?.GameObject.SetActive(false);
    }

    /// <summary>Fades the overlay in, with the offset and the cover as they are now; the first button takes the keyboard.</summary>
    public void Show()
    {
        if (offsetInput is not null)
            offsetInput.SetTextWithoutNotify(OffsetText.Format(LocalOffset));
        if (coverImage is not null)
        {
            coverImage.Sprite = BackgroundManager.Instance?.Picture;
            coverImage.Color = coverImage.Sprite is null ? Color.Clear : Color.White;
        }
        if (pauseGroup is null)
            return;
        pauseGroup.GameObject.SetActive(true);
        pauseGroup.Alpha = _fade = 0;
        _fadeTarget = 1;
        if (resumeButton is not null)
            UIInput.SetFocus(resumeButton, reveal: false);
    }

    /// <summary>Fades the overlay out, then switches it off.</summary>
    public void Hide()
    {
        _fadeTarget = 0;
        if (UIInput.Focused is { } focused && pauseGroup is not null && focused.Transform.IsChildOf(pauseGroup.Transform))
            UIInput.SetFocus(null);
    }

    protected override void Update()
    {
        if (pauseGroup is null || !pauseGroup.GameObject.ActiveSelf)
            return;
        // Hidden in the frame it was shown: nothing to fade, but it must still go.
        if (_fade <= 0 && _fadeTarget <= 0)
        {
            pauseGroup.GameObject.SetActive(false);
            return;
        }
        if (_fade == _fadeTarget)
            return;
        var step = EngineTime.UnscaledDeltaTime / FadeSeconds;
        _fade = _fadeTarget > _fade ? Math.Min(1, _fade + step) : Math.Max(0, _fade - step);
        pauseGroup.Alpha = _fade;
        pauseGroup.Interactable = _fadeTarget > 0;
        if (_fade <= 0 && _fadeTarget <= 0)
            pauseGroup.GameObject.SetActive(false);
    }

    /// <summary>Applies the typed offset; text that is not a number puts the current one back.</summary>
    public void OnOffsetEdited(string text)
    {
        if (OffsetText.TryParse(text, out var seconds))
            SetOffset(seconds);
        else
            offsetInput?.SetTextWithoutNotify(OffsetText.Format(LocalOffset));
    }

    public void NudgeOffset(float amount) => SetOffset((float)Math.Round(LocalOffset + amount, 2, MidpointRounding.ToEven));

    /// <summary>The clock loses the old level offset and gains the new one at once; the library is saved when the overlay closes.</summary>
    public void SetOffset(float amount)
    {
        if (Level is not { } level)
            return;
        MusicManager.ShiftOffset(amount - level.localOffset);
        level.localOffset = amount;
        offsetInput?.SetTextWithoutNotify(OffsetText.Format(amount));
    }

    public static void SaveLibrary() => DataLibrary.Instance?.SaveCache();

    public void Restart()
    {
        SaveLibrary();
        GameManager.Instance?.Restart();
    }

    public void Quit()
    {
        SaveLibrary();
        GameManager.Instance?.Quit();
    }

    public void EnterPractice()
    {
        GameManager.Instance?.EnablePracticeMode();
        Hide();
        UIManager.Instance?.EnterPractice();
    }
}
