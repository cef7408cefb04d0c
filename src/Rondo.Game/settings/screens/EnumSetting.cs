using Rondo.Core.Settings;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// One choice of a list: the described members of an enumeration, or the options of an <c>int</c> setting's options
/// tag (the frame rates). Click, Return or Space selects; arrows move along the list and select. A list computed on
/// demand is read again whenever its setting changes, so the frame rates follow the display the window moved to
/// (<c>Graphics.ReadDisplayAgain</c> selects that display's entry, which raises the change) while the screen is open.
/// </summary>
public sealed class EnumSetting : IndexedSettingsItem
{
    public RadioGroup? radioButtonContainer;
    public IReadOnlyList<Option> Options { get; private set; } = [];
    private bool _drawing;
    private int _columns;
    private readonly List<RectTransform> _cells = [];
    private readonly List<Label> _labels = [];
    private Config<int>? _listened;
    private Action<ValueChangedArgs<int>>? _onChanged;

    public override float Height => OptionGrid.Height(Options.Count, Math.Max(1, _columns));

    public static EnumSetting Build(RectTransform parent)
    {
        var root = Widgets.Element(parent, "EnumSetting", new System.Numerics.Vector2(SettingsLook.ControlWidth, SettingsLook.OptionHeight));
        var control = root.GameObject.AddComponent<EnumSetting>();
        control.radioButtonContainer = root.GameObject.AddComponent<RadioGroup>();
        control.radioButtonContainer.SelectionChanged += control.OnSelected;
        return control;
    }

    /// <summary>The options of a setting; an unsupported value type is an argument error.</summary>
    public static IReadOnlyList<Option> OptionsOf(Config config)
    {
        var type = config.GetInnerType();
        if (type.IsEnum) return EnumOptions.Of(type);
        if (type == typeof(int) && config.TryGetTag(out OptionsTag? tag)) return tag.GetOptions();
        throw new ArgumentException("Unsupported enum type: " + type.Name);
    }

    protected override void OnInitialize()
    {
        Listen(config is Config<int> listed && listed.TryGetTag(out OptionsTag? _) ? listed : null);
        Options = OptionsOf(config!);
        Fill();
        Draw();
    }

    private void Fill() => OptionGrid.FillRadioGroup(radioButtonContainer!, RectTransform, Options.Count,
        i => (Options[i].LocalizedDisplayText, Options[i].DisplayText), _cells, _labels, ref _columns);

    // A pooled row may be given another setting: the listener moves with it.
    private void Listen(Config<int>? listed)
    {
        if (ReferenceEquals(listed, _listened)) return;
        if (_listened is not null) _listened.Changed -= _onChanged!;
        _listened = listed;
        if (listed is null) return;
        _onChanged ??= OnSettingChanged;
        listed.Changed += _onChanged;
    }

    private void OnSettingChanged(ValueChangedArgs<int> change)
    {
        if (IsDestroyed || config is null) return;
        var options = OptionsOf(config);
        if (!options.SequenceEqual(Options))
        {
            Options = options;
            Fill();
        }
        Draw();
    }

    protected override void OnDestroy() => Listen(null);

    // Labels change with the language: the grid follows their widths.
    protected override void Update() => OptionGrid.Arrange(RectTransform, _cells, _labels, ref _columns);

    private void Draw()
    {
        _drawing = true;
        try
        {
            var value = Value;
            var selected = -1;
            for (var i = 0; i < Options.Count; i++)
                if (Options[i].Index == value) selected = i;
            radioButtonContainer!.SetSelectionWithoutNotify(selected);
        }
        finally { _drawing = false; }
    }

    private void OnSelected(int index)
    {
        if (_drawing || index < 0 || index >= Options.Count || Options[index].Index == Value) return;
        Value = Options[index].Index;
        var dot = radioButtonContainer!.Buttons[index].Indicator;
        if (dot?.GetComponent<RectTransform>() is { } rect)
        {
            rect.Transform.LocalScale = new System.Numerics.Vector3(0.4f, 0.4f, 1);
            rect.Transform.TweenLocalScale(System.Numerics.Vector3.One, 0.4f).SetEase(Ease.OutElastic);
        }
    }
}
