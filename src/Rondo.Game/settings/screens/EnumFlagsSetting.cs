/*
 * Shows a flags value as a grid of toggles, one per option of the enum. OnInitialize matches the
 * number of toggles to the options, labels them and lays them out, then Draw sets each from its
 * bit in Value. A user's toggle goes the other way: OnToggled flips the bit and draws again, while
 * _drawing keeps that drawing from being taken for input.
 */
using Rondo.Core.Settings;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// A set of flags (the judgement grades): one switch per described member; a click, Return or Space flips that
/// member's bit. Combined members (none, base, all) are not offered.
/// </summary>
public sealed class EnumFlagsSetting : IndexedSettingsItem
{
    public readonly List<Toggle> radioButtons = [];
    public IReadOnlyList<Option> Options { get; private set; } = [];
    private bool _drawing;
    private int _columns;
    private readonly List<RectTransform> _cells = [];
    private readonly List<Label> _labels = [];

    /// <summary>
    /// The column count is 0 until the first layout, so at least one column is assumed.
    /// </summary>
    public override float Height => OptionGrid.Height(Options.Count, Math.Max(1, _columns));

    public static EnumFlagsSetting Build(RectTransform parent)
    {
        var root = Widgets.Element(parent, "EnumFlagsSetting", new System.Numerics.Vector2(SettingsLook.ControlWidth, SettingsLook.OptionHeight));
        return root.GameObject.AddComponent<EnumFlagsSetting>();
    }

    protected override void OnInitialize()
    {
        var type = config!.GetInnerType();
        if (!type.IsEnum) throw new ArgumentException("Unsupported enum type: " + type.Name);
        Options = EnumOptions.Of(type);
        // Toggles from an earlier setting are reused. Surplus ones go from the end, so those that
        // stay keep the index their handler captured.
        while (radioButtons.Count > Options.Count)
        {
            Rondo.Engine.GameObject.Destroy(radioButtons[^1].GameObject);
            radioButtons.RemoveAt(radioButtons.Count - 1);
        }
        for (var i = radioButtons.Count; i < Options.Count; i++)
        {
            var toggle = Widgets.Toggle(RectTransform, "", width: OptionGrid.CellWidth);
            // A copy for each pass: the lambda would otherwise share the loop variable and see its
            // final value.
            var index = i;
            toggle.ValueChanged += _ => OnToggled(index);
            radioButtons.Add(toggle);
        }
        _cells.Clear();
        _labels.Clear();
        for (var i = 0; i < Options.Count; i++)
        {
            OptionGrid.SetText(OptionGrid.LabelOf(radioButtons[i]), Options[i].LocalizedDisplayText, Options[i].DisplayText);
            _cells.Add(radioButtons[i].RectTransform);
            _labels.Add(OptionGrid.LabelOf(radioButtons[i]));
        }
        // Clears the column count left by the previous contents before the new cells are arranged.
        _columns = 0;
        OptionGrid.Arrange(RectTransform, _cells, _labels, ref _columns);
        Draw();
    }

    protected override void Update() => OptionGrid.Arrange(RectTransform, _cells, _labels, ref _columns);

    /// <summary>True when option <paramref name="index"/>'s bit is set.</summary>
    public bool IsSelected(int index) => (Value & Options[index].Index) > 0;

    private void Draw()
    {
        _drawing = true;
        try
        {
            for (var i = 0; i < Options.Count; i++) radioButtons[i].SetIsOnWithoutNotify(IsSelected(i));
        }
        finally { _drawing = false; }
    }

    private void OnToggled(int index)
    {
        if (_drawing) return;
        // Exclusive or flips this bit alone: with option 4, a Value of 5 becomes 1, and 1 becomes
        // 5 again.
        Value ^= Options[index].Index;
        Draw();
    }
}
