using Rondo.Core.Settings;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// A text picked from a list computed when the control is shown (the playback devices). A stored text the list no
/// longer has (a device unplugged, a document from another machine) is still shown and kept until another is picked.
/// </summary>
public sealed class ChoiceSetting : SettingsItem<string>
{

    public RadioGroup? radioButtonContainer;
    private readonly List<Choice> _choices = [];
    private bool _drawing;
    private int _columns;
    private readonly List<RectTransform> _cells = [];
    private readonly List<Label> _labels = [];

    public IReadOnlyList<Choice> Choices => _choices;

    public override float Height => OptionGrid.Height(_choices.Count, Math.Max(1, _columns));

    public static ChoiceSetting Build(RectTransform parent)
    {
        var root = Widgets.Element(parent, "ChoiceSetting", new System.Numerics.Vector2(SettingsLook.ControlWidth, SettingsLook.OptionHeight));
        var control = root.GameObject.AddComponent<ChoiceSetting>();
        control.radioButtonContainer = root.GameObject.AddComponent<RadioGroup>();
        control.radioButtonContainer.SelectionChanged += control.OnSelected;
        return control;
    }

    protected override void OnInitialize()
    {
        _choices.Clear();
        if (config!.TryGetTag(out ChoicesTag? tag)) _choices.AddRange(tag.GetChoices());
        var current = Value ?? "";
        if (!_choices.Exists(c => c.Value == current)) _choices.Add(new Choice(current, current));
        var group = radioButtonContainer!;
        while (group.Buttons.Count > _choices.Count)
        {
            var last = group.Buttons[^1];
            group.Remove(last);
            Rondo.Engine.GameObject.Destroy(last.GameObject);
        }
        for (var i = group.Buttons.Count; i < _choices.Count; i++)
            group.Add(Widgets.RadioButton(RectTransform, "", OptionGrid.CellWidth));
        _cells.Clear();
        _labels.Clear();
        for (var i = 0; i < _choices.Count; i++)
        {
            var choice = _choices[i];
            OptionGrid.SetText(OptionGrid.LabelOf(group.Buttons[i]), choice.IsLocalized ? choice.DisplayText : null, choice.DisplayText);
            _cells.Add(group.Buttons[i].RectTransform);
            _labels.Add(OptionGrid.LabelOf(group.Buttons[i]));
        }
        _columns = 0;
        OptionGrid.Arrange(RectTransform, _cells, _labels, ref _columns);
        _drawing = true;
        try { group.SetSelectionWithoutNotify(_choices.FindIndex(c => c.Value == current)); }
        finally { _drawing = false; }
    }

    protected override void Update() => OptionGrid.Arrange(RectTransform, _cells, _labels, ref _columns);

    private void OnSelected(int index)
    {
        if (_drawing || index < 0 || index >= _choices.Count || _choices[index].Value == Value) return;
        Value = _choices[index].Value;
    }
}
