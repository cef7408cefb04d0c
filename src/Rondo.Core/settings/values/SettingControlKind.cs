namespace Rondo.Core.Settings;

/// <summary>The kind of control that edits a setting on the settings screen.</summary>
public enum SettingControlKind
{
    BooleanSetting,
    DecimalSetting,
    EnumSetting,
    EnumFlagsSetting,
    IntegerSetting,
    SliderSetting,
    TextSetting,
}
