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
        OptionGrid.FillRadioGroup(group, RectTransform, _choices.Count,
            i => (_choices[i].IsLocalized ? _choices[i].DisplayText : null, _choices[i].DisplayText), _cells, _labels, ref _columns);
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
