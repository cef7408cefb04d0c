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

    public static float CellWidth => (SettingsLook.ControlWidth - Spacing * (Columns - 1)) / Columns;

    /// <summary>Height of a grid of <paramref name="count"/> options.</summary>
    public static float Height(int count)
    {
        var rows = Math.Max(1, (count + Columns - 1) / Columns);
        return (SettingsLook.OptionHeight + Spacing) * rows - Spacing;
    }

    public static void Place(RectTransform cell, int index)
    {
        var column = index % Columns;
        var row = index / Columns;
        cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0, 1);
        cell.SizeDelta = new Vector2(CellWidth, SettingsLook.OptionHeight);
        cell.AnchoredPosition = new Vector2(column * (CellWidth + Spacing), -row * (SettingsLook.OptionHeight + Spacing));
    }

    /// <summary>The label inside a control, also while the screen holding it is hidden.</summary>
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
