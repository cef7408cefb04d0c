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

    public override float Height => OptionGrid.Height(Options.Count);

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
        RectTransform.SizeDelta = RectTransform.SizeDelta with { Y = Height };
        while (radioButtons.Count > Options.Count)
        {
            Rondo.Engine.GameObject.Destroy(radioButtons[^1].GameObject);
            radioButtons.RemoveAt(radioButtons.Count - 1);
        }
        for (var i = radioButtons.Count; i < Options.Count; i++)
        {
            var toggle = Widgets.Toggle(RectTransform, "", width: OptionGrid.CellWidth);
            var index = i;
            toggle.ValueChanged += _ => OnToggled(index);
            radioButtons.Add(toggle);
        }
        for (var i = 0; i < Options.Count; i++)
        {
            OptionGrid.Place(radioButtons[i].RectTransform, i);
            OptionGrid.SetText(OptionGrid.LabelOf(radioButtons[i]), Options[i].LocalizedDisplayText, Options[i].DisplayText);
        }
        Draw();
    }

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
        Value ^= Options[index].Index;
        Draw();
    }
}
