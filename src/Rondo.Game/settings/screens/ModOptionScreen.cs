/*
 * Lists the settings of the mod held in Data as a scrolling column of rows. RegisterTemplate hands
 * over Build, which makes the hierarchy and fills the public fields that the rest relies on.
 * OnPush and OnDataChanged both end in Initialize, which gives the shown rows back to a RowPool
 * and takes one for each config of the mod. Each row gets the mod, its config and the shared
 * settings document, and handles the value from there.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;

namespace Rondo.Game.SettingScreens;

/// <summary>The settings of one mod, on the same rows and controls as the settings screen; every change is saved at once.</summary>
public sealed class ModOptionScreen : Screen<ModOptionScreen, GameplayMod>
{
    public Button? backButton;
    public Image? icon;
    public LocalizedLabel? nameLocalization;
    public RectTransform? listView;
    public ScrollView? scrollRect;
    /// <summary>
    /// Made on the first Initialize, because it needs listView, which Build assigns only after the
    /// screen exists.
    /// </summary>
    private RowPool? _itemWrapperPool;
    /// <summary>
    /// The rows now out of the pool, in the order of the mod's configs.
    /// </summary>
    private readonly List<SettingsItemWrapper> _visibleItems = [];

    public override bool SeeThrough => true;

    public IReadOnlyList<SettingsItemWrapper> VisibleItems => _visibleItems;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static ModOptionScreen Build(GameObject root)
    {
        var screen = ScreenTemplates.Prepare<ModOptionScreen>(root, out var content);
        root.AddComponent<EscapeGoesBack>();
        var background = Widgets.Panel(content, "Background", UITheme.Primary50.WithAlpha(0.95f), 0);
        background.RectTransform.Stretch();
        screen.backButton = Widgets.Button(content, "Back", new Vector2(140, 48));
        screen.backButton.RectTransform.Place(new Vector2(0, 1), new Vector2(20, -16), new Vector2(140, 48));
        Widgets.Localize(OptionGrid.LabelOf(screen.backButton), "SETTINGS_BACK");
        screen.icon = Widgets.Element(content, "Icon", new Vector2(40, 40)).GameObject.AddComponent<Image>();
        screen.icon.Sprite = UISprites.Circle(20);
        screen.icon.Color = UITheme.Primary700;
        screen.icon.RectTransform.Place(new Vector2(0, 1), new Vector2(184, -20), new Vector2(40, 40));
        var name = Widgets.Label(content, "", 34, UITheme.Primary1000);
        name.RectTransform.AnchorMin = new Vector2(0, 1);
        name.RectTransform.AnchorMax = new Vector2(1, 1);
        name.RectTransform.Pivot = new Vector2(0, 1);
        // The anchors span the parent, so this width is relative: the title starts at 240 and ends
        // 20 short of the right edge (1000 wide: 740, from 240 to 980).
        name.RectTransform.SizeDelta = new Vector2(-260, 80);
        name.RectTransform.AnchoredPosition = new Vector2(240, 0);
        screen.nameLocalization = Widgets.Localize(name, "MODS_TITLE");
        var scroll = Widgets.ScrollView(content, new Vector2(100, 100), spacing: 10);
        scroll.GameObject.Name = "ModOptions";
        scroll.RectTransform.Stretch(16, 16, 16, 88);
        scroll.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(16, 12, 24, 12);
        screen.scrollRect = scroll;
        screen.listView = scroll.Content;
        screen.backButton.Clicked += () => screen.NavigationContext?.Pop();
        return screen;
    }

    public override TweenHandle OnPush()
    {
        GameObject.SetActive(true);
        var group = Group!;
        group.Alpha = 1;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        Initialize();
        return default;
    }

    public override TweenHandle OnPop()
    {
        GameObject.SetActive(false);
        return default;
    }

    protected internal override void OnDataChanged() => Initialize();

    /// <summary>Lists the mod's settings (nothing without a mod).</summary>
    public void Initialize()
    {
        // Without a mod this leaves before any change, so the title and rows already shown stay as
        // they are.
        if (Data is not { } mod) return;
        nameLocalization!.Set(mod.LabelLocaleKey);
        _itemWrapperPool ??= new RowPool(listView!);
        // Movement is stopped before the position is set, so a scroll still under way can't carry
        // the new list off its start.
        scrollRect!.StopMovement();
        scrollRect.VerticalNormalizedPosition = 1;
        // Rows go back before new ones are taken, so they are reused at once. The pool is a stack:
        // after releasing A, B, C the next Get returns C. The order on screen still follows the
        // configs, because Get moves each row to the last place.
        foreach (var row in _visibleItems) _itemWrapperPool.Release(row);
        _visibleItems.Clear();
        var document = Persistent.Settings;
        foreach (var config in mod.Configs)
        {
            var row = _itemWrapperPool.Get();
            _visibleItems.Add(row);
            row.Initialize(mod, config, document);
        }
    }
}
