namespace Rondo.Game.SettingScreens;

/// <summary>Registers the settings, mod selection and mod options screens, and the offset calibration with the Hub's screen templates.</summary>
public static class SettingScreenTemplates
{
    public static void Register()
    {
        SettingsScreen.RegisterTemplate();
        ModSelectionScreen.RegisterTemplate();
        ModOptionScreen.RegisterTemplate();
        Calibration.OffsetCalibrationScreen.RegisterTemplate();
        Calibration.CalibrationPrompt.RegisterTemplate();
    }
}
