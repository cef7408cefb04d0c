/*
 * Shows one difficulty as a reusable tile. Build assembles the widgets once and stores them in the
 * fields; from then on OnDataUpdated refills those same widgets whenever the tile gets a
 * difficulty, and OnRelease drops what must not carry over to the next one. The cover takes two
 * steps: OnDataUpdated requests it and leaves it black, then Update polls until the image shows
 * and starts the fade. _shownLevel, _fadePending and _fade carry that state between the three
 * methods. The outline is redrawn both on new data and from outside, when the grid reports a
 * changed selection.
 */
using System.Numerics;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Images;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>
/// A tile of the level grid: cover, title, artist, charter, difficulty name and value in the difficulty's colours,
/// and either "not played" or the best result (grade, clear type, achievement, DX score bar). A click selects it.
/// </summary>
public sealed class LevelItem : PressableDifficultyItem
{
    /// <summary>
    /// The width is the 192 cover plus 8 on each side. The text rows are placed by offsets from the
    /// top edge: title 204 to 230, artist 230 to 250, last row 250 to 268, which leaves 14 below
    /// for the score bar and the band.
    /// </summary>
    public static readonly Vector2 Size = new(208, 282);
    private const float CoverSize = 192;

    /// <summary>
    /// Null until Build has filled them; OnDataUpdated dereferences them without a check, so a tile
    /// has to come from Template.
    /// </summary>
    public Image? outline, body, band, valueChip, cover;
    public CoverImage? coverImage;
    public Label? title, artist, charter, alias, value, grade, clearType, achievement, unplayed;
    public Image? dxBar;
    public RectTransform? stats;

    /// <summary>
    /// The level whose cover was last requested. Another difficulty of the same level keeps the
    /// cover and its running fade; null after a release.
    /// </summary>
    private Level? _shownLevel;
    /// <summary>
    /// Set while a requested cover has not yet shown, so that Update starts a single fade per
    /// request.
    /// </summary>
    private bool _fadePending;
    private TweenHandle _fade;

    public static Template<ScrollViewItem<Difficulty>> Template { get; } = Rondo.Engine.Template.Create<ScrollViewItem<Difficulty>>("LevelItem", Build);

    /// <summary>Redraws the selection outline for the selected difficulty.</summary>
    public void UpdateSelection(Difficulty? selected)
    {
        // Compares instances, not ids, since ids repeat across levels. The null test keeps a tile
        // without data dark when nothing is selected either.
        if (outline is not null) outline.Enabled = Data is not null && ReferenceEquals(Data, selected);
    }

    protected override void OnDataUpdated()
    {
        if (Data is not { } difficulty) return;
        var level = difficulty.ParentLevel;
        if (!ReferenceEquals(level, _shownLevel))
        {
            // An old fade still running would go on brightening the cover, so it is stopped before
            // the colour returns to black.
            _shownLevel = level;
            _fade.Kill();
            cover!.Color = Color.Black;
            // Without a level, a cover name or a resolved path this is null: no fade is awaited
            // and the cover stays black.
            var path = level?.coverFileName is { Length: > 0 } file ? level.TryGetFilePath(file) : null;
            _fadePending = path is not null;
            coverImage!.Show(path);
        }

        TextFit.SetFitted(title!, level?.title ?? "");
        TextFit.SetFitted(artist!, level?.artist ?? "");
        TextFit.SetFitted(charter!, difficulty.Charter ?? "");
        alias!.Text = difficulty.Alias ?? "";
        value!.Text = difficulty.Value ?? "?";
        var color = SongSelectColors.Of(difficulty);
        value.Color = SongSelectColors.TowardWhite(color, 0.9f);
        valueChip!.Color = SongSelectColors.Darker(color, 0.75f);
        band!.Color = color;
        // Only 12 % of the way to the difficulty's colour: a channel at 0.2 in the tile and 0.7 in
        // the colour becomes 0.26.
        body!.Color = Color.Lerp(SongSelectColors.Tile, color, 0.12f);

        var played = difficulty.stats.clearType != ClearType.NotPlayed;
        unplayed!.Enabled = !played;
        // A result takes the whole row; the charter is in the difficulty list too.
        charter!.Enabled = !played;
        // Hides the whole row at once, score bar included, because the bar is a child of stats.
        // The texts of an unplayed tile may be stale but are not seen.
        stats!.GameObject.SetActive(played);
        if (played)
        {
            var rate = difficulty.stats.achievementRate;
            grade!.Text = ClearStats.GradeText(rate);
            clearType!.Text = ClearStats.ClearTypeText(difficulty.stats.clearType);
            achievement!.Text = ClearStats.AchievementText(rate);
            var (_, remaining) = DxScoreStats.GetGrade(difficulty.stats.dxScore, difficulty.stats.totalNotesCount);
            // The bar shows the part already covered: a remaining of 0.25 fills 0.75. The clamp
            // holds results outside 0 to 1 at the ends.
            dxBar!.FillAmount = Math.Clamp(1 - remaining, 0, 1);
        }
        // A reused tile may still carry the outline of its previous difficulty, so the selection
        // is read afresh.
        UpdateSelection(LevelSelectionState.Selected);
    }

    protected override void OnRelease()
    {
        coverImage?.Clear();
        // The cover has just been cleared. If the level were remembered, the tile getting the same
        // level again would skip Show and stay without its image.
        _shownLevel = null;
        _fade.Kill();
        ResetPress();
    }

    protected override void Update()
    {
        // The cover fades in from black once its image has arrived.
        if (!_fadePending || coverImage is not { IsShowing: true } || cover is null) return;
        // Cleared before the tween starts; otherwise each later frame would start another fade.
        _fadePending = false;
        _fade = cover.TweenColor(Color.White, 0.4f);
    }

    private static LevelItem Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = Size;
        var item = root.AddComponent<LevelItem>();

        // A child of the root rather than of content, so it keeps its size while a press shrinks
        // the tile. It reaches 4 units past the tile on each side.
        item.outline = Rondo.Engine.UI.Widgets.Panel(rect, "Outline", SongSelectColors.Outline, 14);
        item.outline.RectTransform.Stretch(-4, -4, -4, -4);
        item.outline.RaycastTarget = false;
        item.outline.Enabled = false;

        var content = Rondo.Engine.UI.Widgets.Element(rect, "Content");
        content.Stretch();
        // Gives the base class the element it scales; without it a press has no visible effect.
        item.content = content;
        // The one panel whose raycast setting is left alone; the parts over it turn theirs off, so
        // the pointer reaches the tile through them.
        item.body = Rondo.Engine.UI.Widgets.Panel(content, "Body", SongSelectColors.Tile, 12);
        item.body.RectTransform.Stretch();
        item.band = Rondo.Engine.UI.Widgets.Panel(content, "Band", Color.White, 4);
        item.band.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(Size.X - 24, 4));
        item.band.RaycastTarget = false;

        var coverRect = Rondo.Engine.UI.Widgets.Element(content, "Cover");
        coverRect.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(CoverSize, CoverSize));
        item.cover = coverRect.GameObject.AddComponent<Image>();
        item.cover.Color = Color.Black;
        item.cover.PreserveAspect = true;
        item.cover.RaycastTarget = false;
        item.coverImage = coverRect.GameObject.AddComponent<CoverImage>();
        item.coverImage.image = item.cover;

        // Covers often carry their own lettering along the bottom; a shade keeps the difficulty name readable on any.
        var shade = Rondo.Engine.UI.Widgets.Panel(coverRect, "Shade", new Color(0, 0, 0, 0.6f), 0);
        shade.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(CoverSize, 42));
        shade.RectTransform.Pivot = new Vector2(0.5f, 0);
        shade.RaycastTarget = false;

        item.valueChip = Rondo.Engine.UI.Widgets.Panel(coverRect, "Value", Color.White, 8);
        item.valueChip.RectTransform.Place(new Vector2(1, 0), new Vector2(-4, 4), new Vector2(64, 34));
        item.valueChip.RectTransform.Pivot = new Vector2(1, 0);
        item.valueChip.RaycastTarget = false;
        item.value = Label(item.valueChip.RectTransform, 22, Color.White, HorizontalAlignment.Center);
        item.value.RichText = false;
        item.value.RectTransform.Stretch();

        // Ends at 116 from the cover's left edge; the value chip begins at 192 - 4 - 64 = 124, so
        // the two do not touch.
        item.alias = Label(coverRect, 13, Color.White, HorizontalAlignment.Left);
        item.alias.RectTransform.Place(new Vector2(0, 0), new Vector2(6, 6), new Vector2(110, 20));
        item.alias.RectTransform.Pivot = new Vector2(0, 0);

        item.title = Label(content, 18, UITheme.Primary1000, HorizontalAlignment.Left);
        item.title.RectTransform.Place(new Vector2(0, 1), new Vector2(10, -(CoverSize + 12)), new Vector2(Size.X - 20, 26));
        item.title.RectTransform.Pivot = new Vector2(0, 1);
        item.artist = Label(content, 14, UITheme.Muted, HorizontalAlignment.Left);
        item.artist.RectTransform.Place(new Vector2(0, 1), new Vector2(10, -(CoverSize + 38)), new Vector2(Size.X - 20, 20));
        item.artist.RectTransform.Pivot = new Vector2(0, 1);
        item.charter = Label(content, 12, UITheme.Muted, HorizontalAlignment.Left);
        item.charter.RectTransform.Place(new Vector2(0, 1), new Vector2(10, -(CoverSize + 58)), new Vector2(Size.X / 2 - 10, 18));
        item.charter.RectTransform.Pivot = new Vector2(0, 1);

        item.unplayed = Label(content, 12, SongSelectColors.Unplayed, HorizontalAlignment.Right);
        item.unplayed.Text = "Not played";
        // Shares its row with the charter, each 94 wide: the charter from 10 to 104, this from 104
        // to 198.
        item.unplayed.RectTransform.Place(new Vector2(1, 1), new Vector2(-10, -(CoverSize + 58)), new Vector2(Size.X / 2 - 10, 18));
        item.unplayed.RectTransform.Pivot = new Vector2(1, 1);

        var stats = Rondo.Engine.UI.Widgets.Element(content, "Stats");
        stats.Place(new Vector2(1, 1), new Vector2(-10, -(CoverSize + 58)), new Vector2(Size.X - 20, 18));
        stats.Pivot = new Vector2(1, 1);
        item.stats = stats;
        item.grade = Label(stats, 13, HubColors.Title, HorizontalAlignment.Left);
        // The row is 188 wide and the third argument is the right inset, 138 here, leaving the
        // grade 0 to 50. The clear type gets 50 to 110, and the achievement is right-aligned from
        // 100 on.
        item.grade.RectTransform.Stretch(0, 0, Size.X - 70, 0);
        item.clearType = Label(stats, 12, HubColors.Accent, HorizontalAlignment.Left);
        item.clearType.RectTransform.Stretch(50, 0, Size.X - 130, 0);
        item.achievement = Label(stats, 17, UITheme.Primary1000, HorizontalAlignment.Right);
        item.achievement.RichText = true;
        item.achievement.RectTransform.Stretch(100, 0, 0, 0);
        item.dxBar = Rondo.Engine.UI.Widgets.Panel(coverRect, "DxBar", HubColors.Accent, 0);
        item.dxBar.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(CoverSize, 4));
        item.dxBar.RectTransform.Pivot = new Vector2(0, 1);
        item.dxBar.Type = ImageType.FilledHorizontal;
        item.dxBar.RaycastTarget = false;
        // Moved under stats so that it appears and vanishes with the result. The Place that
        // follows is relative to the new parent, so it has to come after: the bar's top lies 4
        // below the row.
        item.dxBar.GameObject.Transform.SetParent(stats.Transform);
        item.dxBar.RectTransform.Place(new Vector2(0, 0), new Vector2(0, -4), new Vector2(Size.X - 20, 3));
        item.dxBar.RectTransform.Pivot = new Vector2(0, 1);
        return item;
    }

    private static Label Label(RectTransform parent, float size, Color color, HorizontalAlignment alignment)
    {
        var label = Rondo.Engine.UI.Widgets.Label(parent, "", size, color, alignment);
        label.RaycastTarget = false;
        return label;
    }
}
