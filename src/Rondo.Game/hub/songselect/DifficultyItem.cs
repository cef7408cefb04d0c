/*
 * Draws one difficulty as a list row and keeps its selection highlight up to date. When the row
 * receives data, OnDataUpdated fills the texts and colours and has UpdateSelection draw the
 * highlight at once; later calls to UpdateSelection from the list animate it. The two share the
 * remembered selection state and the handle of the running colour tween. Build creates the images
 * and labels that both expect to exist.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>A row of the difficulty list: "alias value", the clear type, grade and achievement; a click selects it.</summary>
public sealed class DifficultyItem : PressableDifficultyItem
{
    public static readonly Vector2 Size = new(420, 64);
    private static readonly Color Unselected = new(0.08f, 0.11f, 0.24f, 1);

    public Image? outline, body, chip;
    public Label? label, clearType, grade, achievement;

    /// <summary>
    /// Null means nothing is drawn yet for the current data, so the next UpdateSelection draws
    /// whichever state applies.
    /// </summary>
    private bool? _drawnSelected;
    private TweenHandle _colour;

    public static Template<ScrollViewItem<Difficulty>> Template { get; } = Rondo.Engine.Template.Create<ScrollViewItem<Difficulty>>("DifficultyItem", Build);

    /// <summary>Draws the row selected or not; only a change is drawn (animated over 0.2 s).</summary>
    public void UpdateSelection(Difficulty? selected)
    {
        if (Data is not { } difficulty) return;
        // Compares by identity: an equal difficulty held in another object does not count as
        // selected.
        var isSelected = ReferenceEquals(difficulty, selected);
        if (_drawnSelected == isSelected) return;
        _drawnSelected = isSelected;
        var color = SongSelectColors.Of(difficulty);
        // Stops the previous fade first; if the selection changes again within 0.2 s, two tweens
        // would otherwise write the same body colour.
        _colour.Kill();
        _colour = body!.TweenColor(isSelected ? SongSelectColors.Darker(color, 0.8f) : Unselected, 0.2f);
        outline!.Enabled = isSelected;
        outline.Color = SongSelectColors.TowardWhite(color, 0.4f);
    }

    protected override void OnDataUpdated()
    {
        if (Data is not { } difficulty) return;
        // Alias and value are escaped, so tags inside them show as text and only the bold tag
        // added here acts as markup. It is left open and runs to the end, over the value.
        label!.Text = string.Format(CultureInfo.InvariantCulture, "{0} <b>{1}", Transitions.RichTextEscape.Escape(difficulty.Alias ?? Difficulty.UnnamedAlias),
            Transitions.RichTextEscape.Escape(difficulty.Value ?? "?"));
        chip!.Color = SongSelectColors.Of(difficulty);
        var stats = difficulty.stats;
        clearType!.Text = ClearStats.ClearTypeText(stats.clearType);
        // Without this test an unplayed difficulty with a rate of 0 would read "D" and "0.0000%".
        var played = stats.clearType != ClearType.NotPlayed;
        grade!.Text = played ? ClearStats.GradeText(stats.achievementRate) : "";
        achievement!.Text = played ? string.Format(CultureInfo.InvariantCulture, "{0:0.0000}%", stats.achievementRate) : "";
        // Forces a redraw even when the row's selected state is the same as before, because the
        // colours also depend on the difficulty.
        _drawnSelected = null;
        _colour.Kill();
        UpdateSelection(LevelSelectionState.Selected);
        // Jumps to the end of the fade just started, so a row given new data does not blend over
        // from the old colour.
        _colour.Complete();
    }

    protected override void OnRelease()
    {
        _colour.Kill();
        ResetPress();
    }

    private static DifficultyItem Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = Size;
        var item = root.AddComponent<DifficultyItem>();
        var content = Rondo.Engine.UI.Widgets.Element(rect, "Content");
        content.Stretch();
        item.content = content;
        item.outline = Rondo.Engine.UI.Widgets.Panel(content, "Outline", Color.White, 12);
        // Reaches 3 units past the row on each side; the body added next covers the rest and
        // leaves a 3-unit border.
        item.outline.RectTransform.Stretch(-3, -3, -3, -3);
        item.outline.RaycastTarget = false;
        item.outline.Enabled = false;
        item.body = Rondo.Engine.UI.Widgets.Panel(content, "Body", Unselected, 10);
        item.body.RectTransform.Stretch();
        item.chip = Rondo.Engine.UI.Widgets.Panel(content, "Accent", Color.White, 4);
        item.chip.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(8, 40));
        item.chip.RectTransform.Pivot = new Vector2(0, 0.5f);
        item.chip.RaycastTarget = false;
        item.label = Text(content, 22, UITheme.Primary1000, HorizontalAlignment.Left);
        item.label.RichText = true;
        item.label.RectTransform.Stretch(28, 0, 170, 0);
        item.grade = Text(content, 20, HubColors.Title, HorizontalAlignment.Right);
        // The margins run left, bottom, right, top: in the 64-unit row the grade lies 24 to 58
        // above the bottom edge and the clear type 6 to 28. Both end 112 from the right, leaving
        // 98 for the achievement, while the label stops at 170.
        item.grade.RectTransform.Stretch(0, 24, 112, 6);
        item.clearType = Text(content, 14, HubColors.Accent, HorizontalAlignment.Right);
        item.clearType.RectTransform.Stretch(0, 6, 112, 36);
        item.achievement = Text(content, 18, UITheme.Primary1000, HorizontalAlignment.Right);
        item.achievement.RectTransform.Stretch(0, 0, 14, 0);
        return item;
    }

    private static Label Text(RectTransform parent, float size, Color color, HorizontalAlignment alignment)
    {
        var label = Rondo.Engine.UI.Widgets.Label(parent, "", size, color, alignment);
        label.RaycastTarget = false;
        return label;
    }
}
