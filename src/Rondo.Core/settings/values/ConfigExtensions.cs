using System.Diagnostics.CodeAnalysis;

namespace Rondo.Core.Settings;

/// <summary>Fluent tagging used by the group constructors; each adds a tag and returns the same setting.</summary>
public static class ConfigExtensions
{
    public static Config<int> WithOptions(this Config<int> config, Func<IReadOnlyList<Option>> options) =>
        config.AddTag(new OptionsTag(options));

    public static Config<T> WithRange<T>(this Config<T> config, T min, T max) =>
        config.AddTag(new RangeTag<T>(min, max));

    public static Config<T> WithStepSize<T>(this Config<T> config, T stepSize) =>
        config.AddTag(new StepSizeTag<T>(stepSize));

    public static Config<float> WithDecimalPlaces(this Config<float> config, int decimalPlaces) =>
        config.AddTag(new DecimalPlacesTag(decimalPlaces));

    public static Config<T> WithAvailability<T>(this Config<T> config, Func<bool> canShow) =>
        config.AddTag(new AvailabilityTag(canShow));

    public static Config<float> WithAudio(this Config<float> config, Func<EffectSample> getSample, bool affectedByMaster) =>
        config.AddTag(new AudioTag(getSample, affectedByMaster));

    /// <summary>Stores the tag under its class; a second tag of the same class replaces the first.</summary>
    public static TConfig AddTag<TConfig>(this TConfig config, IConfigTag tag) where TConfig : Config
    {
        config.SetTag(tag);
        return config;
    }

    public static Config<T> AddChangedListener<T>(this Config<T> config, Action<ValueChangedArgs<T>> listener)
    {
        config.Changed += listener;
        return config;
    }

    /// <summary>Looks a tag up by its class; false when the setting has no such tag.</summary>
    public static bool TryGetTag<TTag>(this Config config, [NotNullWhen(true)] out TTag? tag) where TTag : class, IConfigTag
    {
        if (config.Tags is { } tags && tags.TryGetValue(typeof(TTag), out var found))
        {
            tag = (TTag)found;
            return true;
        }
        tag = null;
        return false;
    }
}
