namespace Rondo.Audio;

/// <summary>The music path: one always-running mixer that every music stream is plugged into.</summary>
public static class Music
{
    private static AudioMixer? s_mixer;
    private static Func<float> s_readVolume = static () => 1f;
    private static Action<Action>? s_subscribe;
    private static Action<Action>? s_unsubscribe;

    /// <summary>The music mixer; its <see cref="AudioChannel.Time"/> is the play scene's time base.</summary>
    public static AudioMixer Mixer => s_mixer ?? throw new InvalidOperationException("The audio system is not initialised.");

    /// <summary>
    /// Where the music volume comes from and how to hear of its changes. Until something is set here the
    /// music plays at full volume.
    /// </summary>
    public static void UseVolumeSetting(Func<float> read, Action<Action> subscribe, Action<Action> unsubscribe)
    {
        s_readVolume = read;
        s_subscribe = subscribe;
        s_unsubscribe = unsubscribe;
    }

    /// <summary>Creates the mixer (replacing an earlier one), applies the volume and follows its changes.</summary>
    public static void Initialize()
    {
        s_unsubscribe?.Invoke(UpdateVolume);
        s_mixer?.Dispose();
        s_mixer = new AudioMixer();
        UpdateVolume();
        s_subscribe?.Invoke(UpdateVolume);
    }

    /// <summary>Sets the mixer's volume to the music volume setting (0 to 1).</summary>
    public static void UpdateVolume()
    {
        if (s_mixer is not null)
        {
            s_mixer.Volume = Math.Clamp(s_readVolume(), 0f, 1f);
        }
    }
}
