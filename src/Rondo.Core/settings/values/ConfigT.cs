using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rondo.Core.Settings;

/// <summary>A typed setting. Every set raises <see cref="Changed"/>, also when the value is unchanged.</summary>
[JsonConverter(typeof(ConfigConverter))]
public sealed class Config<T> : Config
{
    private ListenerList<ValueChangedArgs<T>> _changed;

    private Config(string identifier, T value, SettingControlKind uiElementType)
        : base(identifier, uiElementType)
    {
        Value = value;
    }

    /// <summary>Raised by every <see cref="Set"/> and <see cref="SetBoxed"/>; a listener added twice is called once.</summary>
    public event Action<ValueChangedArgs<T>> Changed
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    /// <summary>The current value.</summary>
    public T Value { get; private set; }

    /// <summary>Creates a setting holding <paramref name="value"/>, without notification and without tags.</summary>
    public static Config<T> Create(string identifier, T value, SettingControlKind uiElementType)
    {
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        return new Config<T>(identifier, value, uiElementType);
    }

    public T Get() => Value;

    /// <summary>Stores the value and reports (old, new, sender) to every listener.</summary>
    public void Set(T value, object? sender = null)
    {
        var oldValue = Value;
        Value = value;
        _changed.Raise(new ValueChangedArgs<T>(oldValue, value, sender));
    }

    /// <summary>Stores the value without telling anyone.</summary>
    public void SetWithoutNotify(T value) => Value = value;

    public override Type GetInnerType() => typeof(T);

    public override object? GetBoxed() => Value;

    public override void SetBoxed(object? value, object? sender) => Set(BoxedValue.Unbox<T>(value), sender);

    public override string ToString() => Value?.ToString() ?? string.Empty;

    internal override void ReadJson(JsonElement element, JsonSerializerOptions options)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return;
        var value = BareJsonValue.Read<T>(element, options);
        if (value is int index && this.TryGetTag(out OptionsTag? optionsTag))
            value = (T)(object)ClampToOptions(index, optionsTag.GetOptions().Count);
        SetBoxed(value, null);
    }

    internal override void WriteJson(Utf8JsonWriter writer, JsonSerializerOptions options) =>
        BareJsonValue.Write(writer, Value, options);

    private static int ClampToOptions(int index, int count) => Math.Max(0, Math.Min(index, count - 1));
}
