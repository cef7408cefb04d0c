/*
 * Shows the settings groups as tabs beside the rows of the selected group. Build lays out the
 * static parts, and the first OnPush calls SetUp to make the tabs and fill the list; later pushes
 * only reload the list. A tab click goes through the radio group to OnTabChanged, which stores the
 * index, redraws the tabs and reloads. The list finds its group through the static
 * SelectedGroupIndex, so that index must be set before a reload.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// Every settings group on its tab, every setting of the selected group on a row with the control its kind names.
/// Each committed change is stored and saved at once; nothing is saved on closing. Reopens on the last tab.
/// </summary>
public sealed class SettingsScreen : Screen<SettingsScreen, object>
{
    public const float TabContainerPadding = 40f;
    public const float TabListGap = 20f;
    public const float TabHeight = 56f;
    public const float TabWidth = 280f;
    /// <summary>
    /// Length of each opening and closing tween, all of which run side by side.
    /// </summary>
    private const float Fade = 0.1f;

    /// <summary>The tab shown; kept for the whole process, so the screen reopens on it.</summary>
    public static int SelectedGroupIndex { get; set; }

    public static SettingsGroup SelectedGroup => SelectedGroupOf(Persistent.Settings);

    public RadioButtonGroupView<SettingsGroup>? tabsContainer;
    /// <summary>
    /// Empty until SetUp; afterwards in the order of the document's groups, so a tab's position is
    /// its group index.
    /// </summary>
    public SettingsTabButton[] tabs = [];
    public SettingsList? listing;
    public Button? back;
    public CanvasGroup? tabCanvasGroup;
    public CanvasGroup? settingsListCanvasGroup;
    public Image? background;
    public RectTransform? tabColumn;
    /// <summary>
    /// Set on the first push, so the tabs and their event subscription are made once per screen.
    /// </summary>
    private bool _initialized;

    public override bool SeeThrough => true;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    /// <summary>The group at <see cref="SelectedGroupIndex"/> (clamped into the list) of a document.</summary>
    public static SettingsGroup SelectedGroupOf(Core.Settings.Settings document)
    {
        var groups = document.Groups;
        // An index past the end gives the last group: 9 with five groups gives 4. The document
        // must have at least one group, as Clamp throws when the upper bound is below 0.
        return groups[Math.Clamp(SelectedGroupIndex, 0, groups.Count - 1)];
    }

    private static SettingsScreen Build(GameObject root)
    {
        var screen = ScreenTemplates.Prepare<SettingsScreen>(root, out var content);
        root.AddComponent<EscapeGoesBack>();
        screen.background = Widgets.Panel(content, "Background", UITheme.Primary50.WithAlpha(0.9f), 0);
        screen.background.RectTransform.Stretch();

        var header = Widgets.Element(content, "Header");
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, 80);
        header.AnchoredPosition = Vector2.Zero;
        screen.back = Widgets.Button(header, "Back", new Vector2(140, 48));
        screen.back.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(TabContainerPadding * 0.5f, 0), new Vector2(140, 48));
        Widgets.Localize(OptionGrid.LabelOf(screen.back), "SETTINGS_BACK");
        var title = Widgets.Label(header, "", 34, UITheme.Primary1000);
        title.RectTransform.Stretch(180, 0, 20, 0);
        Widgets.Localize(title, "SETTINGS_TITLE");

        var tabArea = Widgets.Element(content, "Tabs");
        tabArea.AnchorMin = new Vector2(0, 0);
        tabArea.AnchorMax = new Vector2(0, 1);
        tabArea.Pivot = new Vector2(0, 1);
        // The column is anchored to the full height, so -80 makes it 80 shorter than the content,
        // and the offset of -80 below puts it under the header.
        tabArea.SizeDelta = new Vector2(TabWidth, -80);
        tabArea.AnchoredPosition = new Vector2(8, -80);
        screen.tabColumn = tabArea;
        screen.tabCanvasGroup = tabArea.GameObject.AddComponent<CanvasGroup>();
        var tabView = tabArea.GameObject.AddComponent<RadioButtonGroupView<SettingsGroup>>();
        // Returns the radio button the group needs; SetUp later finds the SettingsTabButton on the
        // same object.
        tabView.buttonFactory = (parent, group, index) => SettingsTabButton.Build(parent, group, index).Button;
        screen.tabsContainer = tabView;

        var listArea = Widgets.ScrollView(content, new Vector2(100, 100), spacing: 10);
        listArea.GameObject.Name = "Settings";
        // The left inset is 280 + 8 + 20 = 308, which clears the tab column (8 to 288) by 20.
        listArea.RectTransform.Stretch(TabWidth + 8 + TabListGap, 16, 16, 88);
        listArea.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(16, 12, 24, 12);
        screen.settingsListCanvasGroup = listArea.GameObject.AddComponent<CanvasGroup>();
        screen.listing = listArea.GameObject.AddComponent<SettingsList>();
        screen.listing.listView = listArea.Content;
        screen.listing.scrollRect = listArea;

        screen.back.Clicked += screen.OnBackButtonClicked;
        return screen;
    }

    /// <summary>
    /// Does nothing while the screen has no navigation context.
    /// </summary>
    public void OnBackButtonClicked() => NavigationContext?.Pop();

    /// <summary>Shows the group at <paramref name="index"/> (as a tab click does).</summary>
    public void SelectTab(int index) => tabsContainer!.Select(index);

    public override TweenHandle OnPush()
    {
        GameObject.SetActive(true);
        // The tabs stay as they are on later pushes, but the rows are reloaded, since values and
        // availability may have changed while the screen was closed.
        if (!_initialized) SetUp();
        else listing!.Reload();
        var group = Group!;
        // Undoes what OnPop left behind, as the same screen object can be pushed again.
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.Alpha = 1;
        // Sets the starting state before the tweens are made: the column 20 units right of its
        // resting place at 8, and everything transparent. The background's target of 0.9 must
        // match the alpha given in Build.
        tabColumn!.AnchoredPosition = new Vector2(28, tabColumn.AnchoredPosition.Y);
        background!.Color = background.Color.WithAlpha(0);
        tabCanvasGroup!.Alpha = 0;
        settingsListCanvasGroup!.Alpha = 0;
        return Tween.Sequence()
            .Join(tabColumn.TweenAnchoredPosition(new Vector2(8, tabColumn.AnchoredPosition.Y), Fade))
            .Join(background.TweenColor(background.Color.WithAlpha(0.9f), Fade))
            .Join(tabCanvasGroup.TweenAlpha(1, Fade))
            .Join(settingsListCanvasGroup.TweenAlpha(1, Fade));
    }

    public override TweenHandle OnPop()
    {
        Group!.Interactable = false;
        var column = tabColumn!;
        var backdrop = background!;
        // The reverse of the opening. The object is switched off only after the fades, and the
        // check covers a screen destroyed while they ran.
        return Tween.Sequence()
            .Join(column.TweenAnchoredPosition(new Vector2(28, column.AnchoredPosition.Y), Fade))
            .Join(backdrop.TweenColor(backdrop.Color.WithAlpha(0), Fade))
            .Join(tabCanvasGroup!.TweenAlpha(0, Fade))
            .Join(settingsListCanvasGroup!.TweenAlpha(0, Fade))
            .AppendCallback(() => { if (!IsDestroyed) GameObject.SetActive(false); });
    }

    private void SetUp()
    {
        _initialized = true;
        var groups = Persistent.Settings.Groups;
        // Written back clamped, so that the tab selected below and the group the list loads agree.
        SelectedGroupIndex = Math.Clamp(SelectedGroupIndex, 0, groups.Count - 1);
        tabsContainer!.SetOptions(groups);
        tabs = tabsContainer.Buttons.Select(b => b.GameObject.GetComponent<SettingsTabButton>()!).ToArray();
        var tabRect = tabsContainer.RectTransform;
        // Tabs are 66 apart (56 high plus a gap of 10) and start 20 down: the first three sit at
        // -20, -86 and -152.
        for (var i = 0; i < tabs.Length; i++)
            tabs[i].RectTransform.Place(new Vector2(0, 1), new Vector2(0, -TabContainerPadding * 0.5f - (TabHeight + TabListGap * 0.5f) * i), new Vector2(TabWidth - 16, TabHeight));
        // Selected before OnTabChanged is subscribed, so this does not load the list; the tabs are
        // therefore redrawn by hand and Initialize loads the rows once.
        tabsContainer.Select(SelectedGroupIndex);
        foreach (var tab in tabs) tab.Redraw();
        tabsContainer.SelectionChanged += OnTabChanged;
        listing!.Initialize();
        _ = tabRect;
    }

    private void OnTabChanged(int index)
    {
        // A negative index names no group, so the last valid tab and its rows stay.
        if (index < 0) return;
        SelectedGroupIndex = index;
        foreach (var tab in tabs) tab.Redraw();
        listing!.Reload();
    }
}

/// <summary>One tab: the group's localised name; bold and bright while selected.</summary>
public sealed class SettingsTabButton : Component
{
    public Label? groupName;
    public LocalizedLabel? groupNameLocalization;
    public RadioButton? button;
    public Image? icon;
    public SettingsGroup? Group { get; private set; }

    public RadioButton Button => button!;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public static SettingsTabButton Build(RectTransform parent, SettingsGroup group, int index)
    {
        var panel = Widgets.Panel(parent, "Tab " + group.Identifier, UITheme.Surface, size: new Vector2(TabWidthOf(), SettingsScreen.TabHeight));
        var tab = panel.GameObject.AddComponent<SettingsTabButton>();
        tab.button = panel.GameObject.AddComponent<RadioButton>();
        tab.button.TargetGraphic = panel;
        var bar = Widgets.Panel(panel.RectTransform, "Selected", UITheme.Primary700, 3);
        // The bar and the icon take no raycasts, which leaves clicks over them to the panel
        // behind.
        bar.RaycastTarget = false;
        bar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(6, SettingsScreen.TabHeight - 20));
        tab.button.Indicator = bar.GameObject;
        tab.icon = Widgets.Element(panel.RectTransform, "Icon", new Vector2(18, 18)).GameObject.AddComponent<Image>();
        tab.icon.Sprite = UISprites.Circle(9);
        tab.icon.RaycastTarget = false;
        tab.icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(18, 18));
        tab.groupName = Widgets.Label(panel.RectTransform, group.Identifier, 24, SettingsLook.TabIdle);
        tab.groupName.RectTransform.Stretch(56, 0, 8, 0);
        tab.groupName.RichText = true;
        tab.groupNameLocalization = Widgets.Localize(tab.groupName, "SETTINGS_" + group.Identifier);
        tab.Group = group;
        _ = index;
        return tab;
    }

    /// <summary>
    /// Must equal the width SetUp places the tabs with: 280 - 16 = 264.
    /// </summary>
    private static float TabWidthOf() => SettingsScreen.TabWidth - 16;

    public void Redraw()
    {
        // Reads the state from the radio button and does not follow it, so it has to be called
        // after each change of selection, on the tab that lost it too.
        var selected = button!.IsSelected;
        icon!.Color = selected ? UITheme.Primary700 : UITheme.Primary500;
        groupName!.Color = selected ? UITheme.Primary900 : SettingsLook.TabIdle;
        groupName.FontSize = selected ? 25 : 24;
    }
}
