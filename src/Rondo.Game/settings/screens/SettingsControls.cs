using Rondo.Core.Settings;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// The control templates of the settings rows, one per control kind: a setting names its kind and the row asks here
/// for the builder. A kind without a template fails when its row is built.
/// </summary>
public static class SettingsControls
{
    public static ControlTemplateRegistry<ControlTemplate> Registry { get; } = Create();

    private static ControlTemplateRegistry<ControlTemplate> Create()
    {
        var registry = new ControlTemplateRegistry<ControlTemplate>();
        registry.Register(SettingControlKind.BooleanSetting, new ControlTemplate(typeof(BooleanSetting), BooleanSetting.Build, Alignment.Centered));
        registry.Register(SettingControlKind.DecimalSetting, new ControlTemplate(typeof(DecimalSetting), DecimalSetting.Build, Alignment.Centered));
        registry.Register(SettingControlKind.IntegerSetting, new ControlTemplate(typeof(IntegerSetting), IntegerSetting.Build, Alignment.Centered));
        registry.Register(SettingControlKind.SliderSetting, new ControlTemplate(typeof(SliderSetting), SliderSetting.Build, Alignment.Centered));
        registry.Register(SettingControlKind.TextSetting, new ControlTemplate(typeof(TextSetting), TextSetting.Build, Alignment.Centered));
        registry.Register(SettingControlKind.EnumSetting, new ControlTemplate(typeof(EnumSetting), EnumSetting.Build, Alignment.Top));
        registry.Register(SettingControlKind.EnumFlagsSetting, new ControlTemplate(typeof(EnumFlagsSetting), EnumFlagsSetting.Build, Alignment.Top));
        registry.Register(SettingControlKind.KeyBindingSetting, new ControlTemplate(typeof(KeyBindingSetting), KeyBindingSetting.Build, Alignment.Top));
        registry.Register(SettingControlKind.ChoiceSetting, new ControlTemplate(typeof(ChoiceSetting), ChoiceSetting.Build, Alignment.Top));
        return registry;
    }
}

/// <summary>One control template: the control's class (a row reuses a control of the same class) and how to build it.</summary>
public sealed record ControlTemplate(Type ControlType, Func<RectTransform, SettingsItem> Build, Alignment Alignment);
