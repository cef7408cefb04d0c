namespace Rondo.Engine.Graphics;

/// <summary>Maps shader property names ("_MainTex", "_MusicTime", …) to small integer identifiers.</summary>
public static class ShaderProperty
{
    private static readonly Lock _lock = new();
    private static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private static readonly List<string> _names = [];

    /// <summary>The identifier of a property name; the same name always gives the same identifier.</summary>
    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_lock)
        {
            if (_ids.TryGetValue(name, out var id)) return id;
            id = _names.Count;
            _names.Add(name);
            _ids.Add(name, id);
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (_lock) return (uint)id < (uint)_names.Count ? _names[id] : $"#{id}";
    }

    // Values the renderers set themselves.
    public static readonly int MainTex = ToId("_MainTex");
    public static readonly int Color = ToId("_Color");
    public static readonly int ViewProjection = ToId("_ViewProjection");
    public static readonly int ObjectToWorld = ToId("_ObjectToWorld");
    public static readonly int Time = ToId("_Time");
}
