using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rondo.Core.Settings;

/// <summary>
/// A typed setting: a <see cref="Reactive{T}"/> value (same notifications, same JSON) with the
/// identifier, control kind and tags of a setting. Every set raises <see cref="Changed"/>, also when
/// the value is unchanged.
/// </summary>
[JsonConverter(typeof(ConfigConverter))]
public sealed class Config<T> : Config
{
    private readonly Reactive<T> _value;

    private Config(string identifier, T value, SettingControlKind uiElementType)
        : base(identifier, uiElementType)
    {
        _value = Reactive<T>.Create(value);
    }

    /// <summary>Raised by every <see cref="Set"/> and <see cref="SetBoxed"/>; a listener added twice is called once.</summary>
    public event Action<ValueChangedArgs<T>> Changed
    {
        add => _value.Changed += value;
        remove => _value.Changed -= value;
    }

    /// <summary>The current value.</summary>
    public T Value => _value.Value;

    /// <summary>Creates a setting holding <paramref name="value"/>, without notification and without tags.</summary>
    public static Config<T> Create(string identifier, T value, SettingControlKind uiElementType)
    {
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        return new Config<T>(identifier, value, uiElementType);
    }

    public T Get() => _value.Value;

    /// <summary>Stores the value and reports (old, new, sender) to every listener.</summary>
    public void Set(T value, object? sender = null) => _value.Set(value, sender);

    /// <summary>Stores the value without telling anyone.</summary>
    public void SetWithoutNotify(T value) => _value.SetWithoutNotify(value);

    public override Type GetInnerType() => typeof(T);

    public override object? GetBoxed() => _value.GetBoxed();

    public override void SetBoxed(object? value, object? sender) => _value.SetBoxed(value, sender);

    public override string ToString() => _value.ToString();

    internal override void ReadJson(JsonElement element, JsonSerializerOptions options)
    {
        if (!Reactive<T>.TryReadJson(element, options, out var value))
            return;
        if (value is int index && this.TryGetTag(out OptionsTag? optionsTag))
            value = (T)(object)ClampToOptions(index, optionsTag.GetOptions().Count);
        SetBoxed(value, null);
    }

    internal override void WriteJson(Utf8JsonWriter writer, JsonSerializerOptions options) => _value.WriteJson(writer, options);

    private static int ClampToOptions(int index, int count) => Math.Max(0, Math.Min(index, count - 1));
}
