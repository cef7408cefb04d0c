/*
 * Places a mod card for each entry of the settings' mod list, with a header wherever the category
 * changes. Layout is polled: OnEnable and a scale change only set a flag, and Update calls
 * UpdateLayout when the flag is set or the content's width has moved. UpdateLayout walks the mods
 * from the top down, getting headers and cards from HeaderFor and CardAt, which build them on
 * first need and keep them for later layouts. scrollRect must be assigned before the first Update.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// The mod cards under a header per category, in as many columns as fit, laid out again on the next frame after it
/// is shown and whenever its width or the interface scale changes.
/// </summary>
public sealed class ModPanel : Component
{
    public const float CardSpacing = 40f;
    public const float CategoryMarginTop = 72f;
    public const float CategoryMarginBottom = 26f;
    public const float PaddingBottom = 32f;

    public ScrollView? scrollRect;
    private readonly List<ModCard> _modCards = [];
    private readonly Dictionary<ModCategory, ModCategoryHeader> _modHeaders = [];
    private Vector2 _modCardSize = ModCard.Size;
    private Vector2 _modCategoryHeaderSize = ModCategoryHeader.Size;
    private bool _layoutPending;
    /// <summary>
    /// Starts at -1, which no real width comes within half a unit of.
    /// </summary>
    private float _laidOutWidth = -1;
    /// <summary>
    /// Held so that OnDisable unsubscribes from the very object OnEnable subscribed to.
    /// </summary>
    private Config<float>? _scale;

    public Navigation? NavigationContext { get; set; }

    public IReadOnlyList<ModCard> Cards => _modCards;

    public IReadOnlyDictionary<ModCategory, ModCategoryHeader> Headers => _modHeaders;

    /// <summary>Raised when a card's toggle changed its mod.</summary>
    public event Action? ModToggled;

    private RectTransform ContentRect => scrollRect!.Content!;

    protected override void OnEnable()
    {
        _layoutPending = true;
        _scale = Persistent.Settings.Graphics.UIScaleFactor;
        _scale.Changed += OnScaleChanged;
    }

    protected override void OnDisable()
    {
        if (_scale is not null) _scale.Changed -= OnScaleChanged;
        _scale = null;
    }

    private void OnScaleChanged(ValueChangedArgs<float> _) => _layoutPending = true;

    protected override void Update()
    {
        var width = ContentRect.Size.X;
        if (!_layoutPending && Math.Abs(width - _laidOutWidth) < 0.5f) return;
        _layoutPending = false;
        UpdateLayout();
    }

    /// <summary>Places headers and cards now.</summary>
    public void UpdateLayout()
    {
        var content = ContentRect;
        var width = content.Size.X;
        _laidOutWidth = width;
        // n cards need n widths but only n - 1 gaps, so one gap is added to the width before
        // dividing. With cards 300 wide, a width of 1000 gives 1040 / 340, so 3 columns. A panel
        // narrower than one card still gets one.
        var columns = Math.Max(1, (int)MathF.Floor((width + CardSpacing) / (_modCardSize.X + CardSpacing)));
        // Half the distance between the first and last card centres. With 3 columns 340 apart it
        // is 340, which puts the centres at -340, 0 and 340.
        var centring = (_modCardSize.X + CardSpacing) * (columns - 1) * 0.5f;
        // Chosen so that the step down before the first header cancels out and leaves that header
        // at -PaddingBottom, that is -32.
        var y = _modCardSize.Y + CategoryMarginTop - PaddingBottom;
        var column = 0;
        ModCategory? previous = null;
        var mods = Persistent.Settings.Mods.All;
        for (var i = 0; i < mods.Count; i++)
        {
            var mod = mods[i];
            // Relies on the list keeping a category's mods together. There is one header per
            // category, so a category that came up again would move its header down to the later
            // place.
            if (mod.Category != previous)
            {
                previous = mod.Category;
                var header = HeaderFor(mod.Category);
                y -= _modCardSize.Y + CategoryMarginTop;
                Place(header.RectTransform, new Vector2(0, y), _modCategoryHeaderSize);
                column = 0;
                y -= _modCategoryHeaderSize.Y + CategoryMarginBottom;
            }
            else if (column >= columns)
            {
                column = 0;
                y -= _modCardSize.Y + CardSpacing;
            }
            var card = CardAt(i, mod);
            Place(card.RectTransform, new Vector2((_modCardSize.X + CardSpacing) * column - centring, y), _modCardSize);
            column++;
        }
        // y is the top of the last row and negative, so the height adds that row and the bottom
        // padding: y = -500 with cards 200 high gives 732.
        var height = -(y - PaddingBottom - _modCardSize.Y);
        content.SizeDelta = content.SizeDelta with { Y = height };
    }

    private static void Place(RectTransform rect, Vector2 topCentre, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = size;
        rect.AnchoredPosition = topCentre;
    }

    private ModCategoryHeader HeaderFor(ModCategory category)
    {
        if (_modHeaders.TryGetValue(category, out var header)) return header;
        header = ModCategoryHeader.Build(ContentRect);
        header.Initialize(category);
        _modHeaders[category] = header;
        return header;
    }

    private ModCard CardAt(int index, GameplayMod mod)
    {
        // Cards belong to list positions, not to mods: missing ones are made up to this index, and
        // a card is initialised again only when its position holds another mod.
        while (_modCards.Count <= index)
        {
            var card = ModCard.Build(ContentRect);
            // Reads the event when the toggle happens, so handlers added after the card was built
            // are reached too.
            card.Toggled += () => ModToggled?.Invoke();
            _modCards.Add(card);
        }
        var existing = _modCards[index];
        if (existing.Mod != mod) existing.Initialize(NavigationContext, mod);
        existing.NavigationContext = NavigationContext;
        return existing;
    }

    /// <summary>Redraws every card from its mod (after the options screen changed one).</summary>
    public void RefreshCards()
    {
        foreach (var card in _modCards)
            if (card.Mod is not null) card.UpdateState(false);
    }
}
