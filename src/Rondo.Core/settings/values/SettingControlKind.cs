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

    /// <summary>A keyboard key for one of the eight buttons (desktop), stored by its name.</summary>
    KeyBindingSetting,

    /// <summary>A text picked from a list computed on demand (an audio output device), stored as the text.</summary>
    ChoiceSetting,
}
