using Rondo.Core.Settings;

namespace Rondo.Audio;

/// <summary>The music path: one always-running mixer that every music stream is plugged into.</summary>
public static class Music
{
    private static AudioMixer? s_mixer;
    private static Config<float>? s_volumeSetting;

    /// <summary>The music mixer; its <see cref="AudioChannel.Time"/> is the play scene's time base.</summary>
    public static AudioMixer Mixer => s_mixer ?? throw new InvalidOperationException("The audio system is not initialised.");

    /// <summary>
    /// Creates the mixer (replacing an earlier one), applies the music volume of <paramref name="settings"/>
    /// and follows its changes.
    /// </summary>
    public static void Initialize(Mixers settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        s_volumeSetting?.Changed -= OnVolumeChanged;
        s_mixer?.Dispose();
        s_mixer = new AudioMixer();
        s_volumeSetting = settings.MusicVolume;
        UpdateVolume();
        s_volumeSetting.Changed += OnVolumeChanged;
    }

    /// <summary>Sets the mixer's volume to the music volume setting (0 to 1).</summary>
    public static void UpdateVolume()
    {
        if (s_mixer is not null && s_volumeSetting is not null)
        {
            s_mixer.Volume = Math.Clamp(s_volumeSetting.Value, 0f, 1f);
        }
    }

    private static void OnVolumeChanged(ValueChangedArgs<float> change) => UpdateVolume();
}
