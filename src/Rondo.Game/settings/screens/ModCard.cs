/*
 * Builds the cards and category headings of a mod list. For both, Build creates the widgets with a
 * provisional text key, and Initialize must follow to bind the mod or category and set the real
 * texts. A card subscribes to its two buttons while enabled. Its toggle flips the mod, redraws
 * through UpdateState, saves the settings and then raises Toggled; its options button pushes the
 * mod's option screen.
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

namespace Rondo.Game.SettingScreens;

/// <summary>
/// One mod: its name, what it does, a toggle that names the action it performs ("Enable" / "Disable") and the way to
/// its options. A toggle saves the settings at once.
/// </summary>
public sealed class ModCard : Component
{
    public static readonly Vector2 Size = new(400, 210);
    private static readonly Color ChipOn = new(0.72f, 0.89f, 0.97f);

    public GameplayMod? Mod { get; private set; }
    public Navigation? NavigationContext { get; set; }
    public Image? icon;
    public LocalizedLabel? nameLocalization;
    public LocalizedLabel? descriptionLocalization;
    public Image? iconSelectionGlow;
    public Image? selectionGlow;
    public Image? selectionGlowChip;
    public Button? optionsButton;
    public Button? toggleButton;
    public Image? toggleButtonBackground;
    public LocalizedLabel? toggleButtonTextLocalization;
    public Label? cheatText;
    public const string EnableString = "MODS_ENABLE";
    public const string DisableString = "MODS_DISABLE";
    /// <summary>
    /// Kept so that UpdateState can stop a fade that is still running.
    /// </summary>
    private TweenHandle _chipTween;
    /// <summary>
    /// Whether the button handlers are attached now; it keeps them from being added twice, which
    /// would make one click toggle the mod twice.
    /// </summary>
    private bool _listening;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    /// <summary>Raised after a toggle changed the mod (the screen rewrites its summary).</summary>
    public event Action? Toggled;

    public static ModCard Build(RectTransform parent)
    {
        // The outermost panel is the glow itself, fully transparent at first. The body is inset by
        // 3 on each side, so only a thin rim shows when UpdateState raises the alpha.
        var glow = Widgets.Panel(parent, "ModCard", UITheme.Primary700.WithAlpha(0), 16, Size);
        var card = glow.GameObject.AddComponent<ModCard>();
        card.selectionGlow = glow;
        glow.RaycastTarget = false;
        var body = Widgets.Panel(glow.RectTransform, "Body", UITheme.Surface, 14);
        body.RectTransform.Stretch(3, 3, 3, 3);
        card.selectionGlowChip = Widgets.Panel(body.RectTransform, "Chip", UITheme.Primary100, 6);
        card.selectionGlowChip.RectTransform.Place(new Vector2(0, 1), new Vector2(16, -16), new Vector2(8, 56));
        card.iconSelectionGlow = Widgets.Element(body.RectTransform, "IconGlow", new Vector2(56, 56)).GameObject.AddComponent<Image>();
        card.iconSelectionGlow.Sprite = UISprites.Circle(28);
        card.iconSelectionGlow.RaycastTarget = false;
        card.iconSelectionGlow.RectTransform.Place(new Vector2(0, 1), new Vector2(34, -16), new Vector2(56, 56));
        card.icon = Widgets.Element(card.iconSelectionGlow.RectTransform, "Icon", new Vector2(40, 40)).GameObject.AddComponent<Image>();
        card.icon.Sprite = UISprites.Circle(20);
        card.icon.Color = UITheme.Primary500;
        card.icon.RaycastTarget = false;
        card.icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var name = Widgets.Label(body.RectTransform, "", 26, UITheme.Primary1000);
        // The text column starts at 104, clear of the icon, which ends at 34 + 56 = 90. The cheat
        // mark below uses the same column.
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(104, -18), new Vector2(Size.X - 120, 34));
        card.nameLocalization = Widgets.Localize(name, "MODS_TITLE");
        var description = Widgets.Label(body.RectTransform, "", 17, UITheme.Muted);
        description.Wrap = true;
        description.Vertical = VerticalAlignment.Top;
        // The height is a tight fit: the text ends 80 + 66 = 146 below the top of the 204 high
        // body, just where the buttons begin (204 - 14 - 44 = 146). A taller text box or button
        // would overlap.
        description.RectTransform.Place(new Vector2(0, 1), new Vector2(16, -80), new Vector2(Size.X - 38, 66));
        card.descriptionLocalization = Widgets.Localize(description, "MODS_TITLE");
        card.cheatText = Widgets.Label(body.RectTransform, "", 15, SettingsLook.Warning);
        card.cheatText.RectTransform.Place(new Vector2(0, 1), new Vector2(104, -50), new Vector2(Size.X - 120, 24));
        Widgets.Localize(card.cheatText, "MODS_CHEAT_MARK");

        card.toggleButton = Widgets.Button(body.RectTransform, "", new Vector2(180, 44));
        card.toggleButton.GameObject.Name = "Toggle";
        card.toggleButton.RectTransform.Place(new Vector2(0, 0), new Vector2(16, 14), new Vector2(180, 44));
        card.toggleButtonBackground = card.toggleButton.GameObject.GetComponent<Image>();
        card.toggleButtonTextLocalization = Widgets.Localize(OptionGrid.LabelOf(card.toggleButton), EnableString);
        card.optionsButton = Widgets.Button(body.RectTransform, "", new Vector2(180, 44));
        card.optionsButton.GameObject.Name = "Options";
        // The two buttons nearly meet: the body is 394 wide, the toggle ends at 196 and this one
        // starts at 394 - 16 - 180 = 198.
        card.optionsButton.RectTransform.Place(new Vector2(1, 0), new Vector2(-16, 14), new Vector2(180, 44));
        Widgets.Localize(OptionGrid.LabelOf(card.optionsButton), "MODS_OPTIONS");
        // If OnEnable ran as the component was added, the buttons were still null and Listen did
        // nothing, so the subscription is made here. A card that is not active yet gets it from
        // OnEnable later.
        if (card.IsActiveAndEnabled) card.Listen(true);
        return card;
    }

    /// <summary>
    /// Must run before the card is clicked or redrawn, as OnToggle and UpdateState need Mod. It may
    /// be called again with another mod, and the new state then appears without a flash.
    /// </summary>
    public void Initialize(Navigation? navigation, GameplayMod mod)
    {
        NavigationContext = navigation;
        Mod = mod;
        GameObject.Name = "ModCard " + mod.Identifier;
        nameLocalization!.Set(mod.LabelLocaleKey);
        descriptionLocalization!.Set(mod.DetailsLocaleKey);
        UpdateState(false);
    }

    // The card listens to its buttons only while it is shown.
    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    private void Listen(bool listen)
    {
        // Leaves early while Build has not made the buttons yet, or when the handlers are already
        // in the wanted state. _listening stays unchanged in the first case, so a later call can
        // still subscribe.
        if (toggleButton is null || optionsButton is null || listen == _listening) return;
        _listening = listen;
        if (listen)
        {
            toggleButton.Clicked += OnToggle;
            optionsButton.Clicked += OnOptionsButtonClicked;
        }
        else
        {
            toggleButton.Clicked -= OnToggle;
            optionsButton.Clicked -= OnOptionsButtonClicked;
        }
    }

    /// <summary>
    /// The order matters to listeners: when Toggled is raised, the mod is changed, the card redrawn
    /// and the save call has returned.
    /// </summary>
    public void OnToggle()
    {
        var mod = Mod!;
        mod.Enabled = !mod.Enabled;
        UpdateState(true);
        Persistent.Settings.SaveInternal();
        Toggled?.Invoke();
    }

    /// <summary>
    /// Without a navigation context the click does nothing.
    /// </summary>
    public void OnOptionsButtonClicked() => NavigationContext?.Push<ModOptionScreen>(Mod);

    /// <summary>
    /// Rewrites every part of the card that depends on the mod's state, so it can be called at any
    /// time after Initialize. Only the chip is animated; the rest changes at once.
    /// </summary>
    public void UpdateState(bool animate)
    {
        var enabled = Mod!.Enabled;
        var background = enabled ? UITheme.Primary700 : UITheme.Control;
        toggleButtonBackground!.Color = background;
        toggleButton!.BaseColor = background;
        toggleButtonTextLocalization!.Set(enabled ? DisableString : EnableString);
        OptionGrid.LabelOf(toggleButton).Color = enabled ? UITheme.Primary50 : UITheme.Primary1000;
        selectionGlow!.Color = UITheme.Primary700.WithAlpha(enabled ? 0.8f : 0f);
        iconSelectionGlow!.Color = Color.White.WithAlpha(enabled ? 1f : 0f);
        icon!.Color = enabled ? UITheme.Primary700 : UITheme.Primary500;
        cheatText!.GameObject.SetActive(Mod.IsCheatMod);
        var chip = enabled ? ChipOn : UITheme.Primary100;
        // Stopped in both cases, or an older fade would go on writing over the colour set below.
        // Its end value is not needed, since the chip's colour is set afresh either way.
        if (_chipTween.IsActive) _chipTween.Kill();
        if (!animate)
        {
            selectionGlowChip!.Color = chip;
            return;
        }
        // The chip flashes white and fades to its new colour, whichever way the mod was switched.
        selectionGlowChip!.Color = Color.White;
        _chipTween = selectionGlowChip.TweenColor(chip, 0.1f);
    }
}

/// <summary>The title of a mod category ("Assist", "Challenge").</summary>
public sealed class ModCategoryHeader : Component
{
    public static readonly Vector2 Size = new(600, 40);

    public LocalizedLabel? textLocalization;
    public ModCategory Category { get; private set; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public static ModCategoryHeader Build(RectTransform parent)
    {
        var label = Widgets.Label(parent, "", 30, UITheme.Primary900, HorizontalAlignment.Center, Size);
        var header = label.GameObject.AddComponent<ModCategoryHeader>();
        header.textLocalization = Widgets.Localize(label, "MODS_TITLE");
        return header;
    }

    /// <summary>
    /// Sets the heading that Build left with a provisional key.
    /// </summary>
    public void Initialize(ModCategory category)
    {
        Category = category;
        GameObject.Name = "Header " + category;
        // The key comes from the member's name, so Assist gives MODS_ENUMS_MODCATEGORY_ASSIST, and
        // renaming a member needs a matching locale key. The invariant upper case matters: under a
        // Turkish culture the i would become a dotted capital and the key would not match.
        textLocalization!.Set("MODS_ENUMS_MODCATEGORY_" + category.ToString().ToUpperInvariant());
    }
}
