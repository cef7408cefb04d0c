using System.Numerics;
using Rondo.Engine.Localisation;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// Lays option buttons out in rows of up to <see cref="Columns"/> across the control's width, in reading order, so a
/// long list stays short; focus and arrow keys follow the same order.
/// </summary>
public static class OptionGrid
{
    public const int Columns = 2;
    public const float Spacing = 6f;

    /// <summary>Room the radio ring or check box takes before the label.</summary>
    private const float MarkWidth = 40f;

    public static float CellWidth => CellWidthFor(Columns);

    private static float CellWidthFor(int columns) => (SettingsLook.ControlWidth - Spacing * (columns - 1)) / columns;

    /// <summary>Height of a grid of <paramref name="count"/> options in <paramref name="columns"/> columns.</summary>
    public static float Height(int count, int columns = Columns)
    {
        var rows = Math.Max(1, (count + columns - 1) / columns);
        return (SettingsLook.OptionHeight + Spacing) * rows - Spacing;
    }

    /// <summary>Two columns while every label fits its half, else one: a long label never runs into its neighbour.</summary>
    public static int ColumnsFor(IReadOnlyList<Label> labels)
    {
        var room = CellWidthFor(Columns) - MarkWidth;
        for (var i = 0; i < labels.Count; i++)
            if (labels[i].PreferredSize.X > room) return 1;
        return Columns;
    }

    public static void Place(RectTransform cell, int index, int columns = Columns)
    {
        var column = index % columns;
        var row = index / columns;
        var width = CellWidthFor(columns);
        cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0, 1);
        cell.SizeDelta = new Vector2(width, SettingsLook.OptionHeight);
        cell.AnchoredPosition = new Vector2(column * (width + Spacing), -row * (SettingsLook.OptionHeight + Spacing));
    }

    /// <summary>Lays the cells out for their labels' widths now; returns the grid's height.</summary>
    public static float Arrange(RectTransform control, IReadOnlyList<RectTransform> cells, IReadOnlyList<Label> labels, ref int columns)
    {
        var wanted = ColumnsFor(labels);
        var height = Height(cells.Count, wanted);
        if (wanted == columns && Math.Abs(control.SizeDelta.Y - height) < 0.5f) return height;
        columns = wanted;
        for (var i = 0; i < cells.Count; i++) Place(cells[i], i, wanted);
        control.SizeDelta = control.SizeDelta with { Y = height };
        return height;
    }

    /// <summary>The label inside a control, also while the screen holding it is hidden.</summary>
    /// <summary>
    /// Gives the group one radio button per option (the buttons there are reused, missing ones made, the rest
    /// dropped), labels each through <paramref name="text"/> (its localisation key or null, and its plain text) and
    /// lays them out; <paramref name="cells"/> and <paramref name="labels"/> are refilled for later layouts.
    /// </summary>
    public static void FillRadioGroup(RadioGroup group, RectTransform control, int count, Func<int, (string? Key, string Plain)> text,
        List<RectTransform> cells, List<Label> labels, ref int columns)
    {
        while (group.Buttons.Count > count)
        {
            var last = group.Buttons[^1];
            group.Remove(last);
            Rondo.Engine.GameObject.Destroy(last.GameObject);
        }
        for (var i = group.Buttons.Count; i < count; i++)
            group.Add(Widgets.RadioButton(control, "", CellWidth));
        cells.Clear();
        labels.Clear();
        for (var i = 0; i < count; i++)
        {
            var button = group.Buttons[i];
            var (key, plain) = text(i);
            SetText(LabelOf(button), key, plain);
            cells.Add(button.RectTransform);
            labels.Add(LabelOf(button));
        }
        columns = 0;
        Arrange(control, cells, labels, ref columns);
    }

    public static Label LabelOf(Rondo.Engine.Component control) =>
        control.GameObject.GetComponentInChildren<Label>(includeInactive: true)
        ?? throw new InvalidOperationException(control.GameObject.Name + " has no label");

    /// <summary>Shows a label's localised text (the key), or its plain text when it has none.</summary>
    public static void SetText(Label label, string? key, string plain)
    {
        if (key is not null)
        {
            Widgets.Localize(label, key);
            return;
        }
        if (label.GameObject.GetComponent<LocalizedLabel>() is { } localized)
        {
            localized.Enabled = false;
            Rondo.Engine.GameObject.Destroy(localized);
        }
        label.Text = plain;
    }
}
