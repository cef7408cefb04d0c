using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rondo.Core.Settings;

/// <summary>A typed stored value. Every set raises <see cref="Changed"/>, also when the value is unchanged.</summary>
[JsonConverter(typeof(ReactiveConverter))]
public sealed class Reactive<T> : Reactive
{
    private ListenerList<ValueChangedArgs<T>> _changed;

    private Reactive(T value)
    {
        Value = value;
    }

    /// <summary>Raised by every set; a listener added twice is called once.</summary>
    public event Action<ValueChangedArgs<T>> Changed
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    /// <summary>The current value.</summary>
    public T Value { get; private set; }

    public static Reactive<T> Create(T value) => new(value);

    public T Get() => Value;

    public void Set(T value, object? sender = null)
    {
        var oldValue = Value;
        Value = value;
        _changed.Raise(new ValueChangedArgs<T>(oldValue, value, sender));
    }

    public void SetWithoutNotify(T value) => Value = value;

    public override object? GetBoxed() => Value;

    public override void SetBoxed(object? value, object? sender) => Set(BoxedValue.Unbox<T>(value), sender);

    public override string ToString() => Value?.ToString() ?? string.Empty;

    internal override void ReadJson(JsonElement element, JsonSerializerOptions options)
    {
        if (TryReadJson(element, options, out var value))
            SetBoxed(value, null);
    }

    /// <summary>The bare JSON value as T; false for a JSON null, which keeps the existing value.</summary>
    internal static bool TryReadJson(JsonElement element, JsonSerializerOptions options, out T value)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            value = default!;
            return false;
        }
        value = BareJsonValue.Read<T>(element, options);
        return true;
    }

    internal override void WriteJson(Utf8JsonWriter writer, JsonSerializerOptions options) =>
        BareJsonValue.Write(writer, Value, options);
}
