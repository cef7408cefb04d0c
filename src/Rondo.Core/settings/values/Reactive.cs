using System.Text.Json;

namespace Rondo.Core.Settings;

/// <summary>A stored, observable value that is never shown on the settings screen.</summary>
public abstract class Reactive
{
    private protected Reactive()
    {
    }

    public abstract object? GetBoxed();

    public abstract void SetBoxed(object? value, object? sender);

    internal abstract void ReadJson(JsonElement element, JsonSerializerOptions options);

    internal abstract void WriteJson(Utf8JsonWriter writer, JsonSerializerOptions options);
}
