/*
 * Edits two values of the song selection's state: the index of the sorting method and the reverse
 * flag. Build makes the widgets once, before any data exists, and leaves the method buttons
 * unlabelled; OnDataChanged later paints them from the SongSelection held in Data. A method button
 * goes through Choose, which writes the state and repaints, while the toggle writes its flag
 * directly. The window keeps no copy of either value, so the state stays the one source of what is
 * shown.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Localisation;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Hub.SongSelect;

using UI = Rondo.Engine.UI.Widgets;

/// <summary>
/// The sorting window, over song selection (see-through): the four sorting methods with the chosen one highlighted,
/// and the reverse toggle. Tapping outside closes it.
/// </summary>
public sealed class SortingWindow : Screen<SortingWindow, SongSelection>, IPointerClickHandler
{
    /// <summary>
    /// A button's position here is the sorting method's index in the state and in SortingMethods,
    /// so the order must match.
    /// </summary>
    public Button[] methods = [];
    public Toggle? reverse;
    public Button? close;

    public override bool SeeThrough => true;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    /// <summary>
    /// Runs for new data and again after each choice. SortingMethods needs at least as many entries
    /// as there are buttons, as each button reads its own.
    /// </summary>
    protected internal override void OnDataChanged()
    {
        if (Data is not { } selection) return;
        for (var i = 0; i < methods.Length; i++)
        {
            var chosen = i == selection.State.SortingMethodIndex.Value;
            methods[i].BaseColor = chosen ? HubColors.Accent : UITheme.Control;
            if (UI.LabelOf(methods[i]) is { } label)
            {
                label.Text = selection.SortingMethods[i].GetName();
                label.Color = chosen ? HubColors.OnAccent : UITheme.Primary1000;
            }
        }
        // Set without notifying, or painting the toggle would raise ValueChanged and write the
        // state back.
        reverse?.SetIsOnWithoutNotify(selection.State.Reverse.Value);
    }

    /// <summary>A click on the dimmed background (not on the panel) closes the window.</summary>
    public void OnPointerClick(PointerEventData eventData) => NavigationContext?.Pop();

    private void Choose(int index)
    {
        if (Data is not { } selection) return;
        selection.State.SortingMethodIndex.Set(index);
        // Setting the state does not repaint by itself here; this moves the highlight.
        OnDataChanged();
    }

    private static SortingWindow Build(GameObject root)
    {
        var screen = ScreenTemplates.Prepare<SortingWindow>(root, out var content);
        screen.Content = content;
        var dim = content.GameObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.55f);

        var panel = UI.Panel(content, "Panel", SongSelectColors.Panel, 16, new Vector2(420, 420));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        // The panel takes its own clicks, so only the background closes the window.
        panel.GameObject.AddComponent<ClickSink>();
        var column = panel.RectTransform.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(24, 24, 24, 24);
        column.Spacing = 12;
        column.ChildAlignment = new Vector2(0.5f, 1);

        var heading = UI.Label(panel.RectTransform, "", 26, HubColors.Title, HorizontalAlignment.Left, new Vector2(372, 40));
        UI.Localize(heading, "SELECTION_SORTING");
        screen.methods = new Button[4];
        for (var i = 0; i < screen.methods.Length; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable, so each button would
            // otherwise pass the final value, 4.
            var index = i;
            screen.methods[i] = UI.Button(panel.RectTransform, "", new Vector2(372, 52));
            screen.methods[i].Clicked += () => screen.Choose(index);
        }
        screen.reverse = UI.Toggle(panel.RectTransform, Localization.Get("SELECTION_REVERSE"), width: 372);
        screen.reverse.ValueChanged += on =>
        {
            // Data is looked up at the time of the change, since none exists while the template is
            // built.
            if (screen.Data is { } selection) selection.State.Reverse.Set(on);
        };
        return screen;
    }

    /// <summary>Stops a click from reaching the window behind.</summary>
    private sealed class ClickSink : UIBehaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) { }
    }
}
