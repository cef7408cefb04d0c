/*
 * Shows the mod cards with a line of state texts and a cheat warning above them. Build creates the
 * labels, hands the scroll view to a ModPanel and subscribes ShowState to the panel's toggles and
 * to locale changes. OnPush passes the navigation context to the panel, then refreshes cards and
 * state; OnDataChanged repeats that refresh. ShowState reads Persistent.Settings afresh on each
 * call, so no copy of the mods' state is kept here. OnPop saves the settings and hides the screen.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Localisation;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// Switches the gameplay mods on and off: a card per mod, the state of the enabled ones, and a warning while a mod
/// that keeps plays out of the records is on. Saves on every toggle and again on closing.
/// </summary>
public sealed class ModSelectionScreen : Screen<ModSelectionScreen, object>
{
    public const string CheatWarningKey = "MODS_CHEAT_WARNING";

    public Button? backButton;
    public ModPanel? modPanel;
    public Label? stateText;
    public Label? cheatWarning;

    public override bool SeeThrough => true;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static ModSelectionScreen Build(GameObject root)
    {
        var screen = ScreenTemplates.Prepare<ModSelectionScreen>(root, out var content);
        root.AddComponent<EscapeGoesBack>();
        var background = Widgets.Panel(content, "Background", UITheme.Primary50.WithAlpha(0.92f), 0);
        background.RectTransform.Stretch();
        screen.backButton = Widgets.Button(content, "Back", new Vector2(140, 48));
        screen.backButton.RectTransform.Place(new Vector2(0, 1), new Vector2(20, -16), new Vector2(140, 48));
        Widgets.Localize(OptionGrid.LabelOf(screen.backButton), "SETTINGS_BACK");
        var title = Widgets.Label(content, "", 34, UITheme.Primary1000);
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0, 1);
        // Relative to the parent's width: starting at 180, the title ends 20 short of the right
        // edge.
        title.RectTransform.SizeDelta = new Vector2(-200, 80);
        title.RectTransform.AnchoredPosition = new Vector2(180, 0);
        Widgets.Localize(title, "MODS_TITLE");

        screen.stateText = Widgets.Label(content, "", 20, UITheme.Primary900);
        screen.stateText.RectTransform.AnchorMin = new Vector2(0, 1);
        screen.stateText.RectTransform.AnchorMax = new Vector2(1, 1);
        screen.stateText.RectTransform.Pivot = new Vector2(0, 1);
        screen.stateText.RectTransform.SizeDelta = new Vector2(-40, 30);
        screen.stateText.RectTransform.AnchoredPosition = new Vector2(20, -84);
        screen.cheatWarning = Widgets.Label(content, "", 20, SettingsLook.Warning);
        screen.cheatWarning.RectTransform.AnchorMin = new Vector2(0, 1);
        screen.cheatWarning.RectTransform.AnchorMax = new Vector2(1, 1);
        screen.cheatWarning.RectTransform.Pivot = new Vector2(0, 1);
        screen.cheatWarning.RectTransform.SizeDelta = new Vector2(-40, 30);
        screen.cheatWarning.RectTransform.AnchoredPosition = new Vector2(20, -114);
        Widgets.Localize(screen.cheatWarning, CheatWarningKey);

        var scroll = Widgets.ScrollView(content, new Vector2(100, 100));
        scroll.GameObject.Name = "Mods";
        // The 150 clears the warning line, which starts at 114 and is 30 high, so ends at 144.
        scroll.RectTransform.Stretch(16, 16, 16, 150);
        scroll.GameObject.GetComponent<Image>()!.Color = UITheme.Surface.WithAlpha(0);
        // The panel places headers and cards itself.
        if (scroll.Content!.GameObject.GetComponent<VerticalLayoutGroup>() is { } layout) layout.Enabled = false;
        // AddComponent comes before scrollRect can be set, so the panel must not touch its scroll
        // view on being added; it first does so in Update.
        screen.modPanel = scroll.GameObject.AddComponent<ModPanel>();
        screen.modPanel.scrollRect = scroll;
        screen.modPanel.ModToggled += screen.ShowState;
        screen.backButton.Clicked += () => screen.NavigationContext?.Pop();
        // The state line is text put together in ShowState, not a localised label, so a change of
        // language has to rebuild it. The event belongs to Localization and can outlast this
        // screen, hence the check before its labels are touched.
        Localization.LocaleChanged += _ => { if (!screen.IsDestroyed) screen.ShowState(); };
        return screen;
    }

    public override TweenHandle OnPush()
    {
        GameObject.SetActive(true);
        // The panel passes this context on to its cards during layout, so it has to be set before
        // the panel's next Update.
        modPanel!.NavigationContext = NavigationContext;
        // Finds no cards before the panel's first layout, as they are only made there.
        modPanel.RefreshCards();
        ShowState();
        var group = Group!;
        group.Alpha = 1;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        return default;
    }

    public override TweenHandle OnPop()
    {
        Persistent.Settings.SaveInternal();
        GameObject.SetActive(false);
        return default;
    }

    protected internal override void OnDataChanged()
    {
        // Back from a mod's options: its card and the state line may have changed.
        modPanel?.RefreshCards();
        ShowState();
    }

    /// <summary>The enabled mods' state texts, and the warning while a cheat mod is on.</summary>
    public void ShowState()
    {
        var mods = Persistent.Settings.Mods;
        // Keeps the order of the mod list, so the texts read in the same order as the cards.
        var states = mods.All.Where(m => m.Enabled).Select(m => Localization.Get(m.StateLocaleKey, m)).ToArray();
        // Two enabled mods give "A  ·  B", a single one just its own text, and none the text of
        // MODS_NONE.
        stateText!.Text = states.Length == 0 ? Localization.Get("MODS_NONE") : string.Join("  ·  ", states);
        // The property is true while no cheat is on, so it is negated to show the warning.
        cheatWarning!.GameObject.SetActive(!mods.NoCheatsEnabled);
    }
}
