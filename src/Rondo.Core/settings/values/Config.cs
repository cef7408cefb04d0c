using System.Text.Json;

namespace Rondo.Core.Settings;

/// <summary>
/// A user-facing setting: a typed, observable value with the key of its label, the kind of control
/// that edits it and the tags that describe how it may be edited.
/// </summary>
public abstract class Config
{
    private Dictionary<Type, IConfigTag>? _tags;

    private protected Config(string identifier, SettingControlKind uiElementType)
    {
        Identifier = identifier;
        UIElementType = uiElementType;
    }

    /// <summary>The kind of control that edits the value; the screen maps it to a template.</summary>
    public SettingControlKind UIElementType { get; }

    /// <summary>Upper-case key, part of the localisation keys of the label and description.</summary>
    public string Identifier { get; }

    /// <summary>Tags by their class, at most one of each; null until the first tag is added.</summary>
    public IReadOnlyDictionary<Type, IConfigTag>? Tags => _tags;

    /// <summary>The type of the value.</summary>
    public abstract Type GetInnerType();

    /// <summary>The value as an object.</summary>
    public abstract object? GetBoxed();

    /// <summary>Assigns from an object, with notification; another type is an invalid-cast error.</summary>
    public abstract void SetBoxed(object? value, object? sender);

    internal void SetTag(IConfigTag tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        _tags ??= [];
        _tags[tag.GetType()] = tag;
    }

    internal abstract void ReadJson(JsonElement element, JsonSerializerOptions options);

    internal abstract void WriteJson(Utf8JsonWriter writer, JsonSerializerOptions options);
}
