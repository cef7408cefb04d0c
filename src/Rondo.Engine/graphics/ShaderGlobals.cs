using System.Numerics;

namespace Rondo.Engine.Graphics;

/// <summary>
/// Values visible to every shader that declares a uniform of the same name ("_MusicTime", …). A
/// material or a property block setting the same name wins over the global value.
/// </summary>
public static class ShaderGlobals
{
    internal static readonly ShaderPropertySet Values = new();

    public static void SetFloat(string name, float value) => Values.SetFloat(name, value);
    public static void SetFloat(int id, float value) => Values.SetFloat(id, value);
    public static void SetInt(string name, int value) => Values.SetInt(name, value);
    public static void SetInt(int id, int value) => Values.SetInt(id, value);
    public static void SetVector(string name, Vector4 value) => Values.SetVector(name, value);
    public static void SetVector(int id, Vector4 value) => Values.SetVector(id, value);
    public static void SetColor(string name, Color value) => Values.SetColor(name, value);
    public static void SetColor(int id, Color value) => Values.SetColor(id, value);
    public static void SetTexture(string name, Texture? value) => Values.SetTexture(name, value);
    public static void SetTexture(int id, Texture? value) => Values.SetTexture(id, value);

    public static float GetFloat(string name) => Values.GetFloat(name);
    public static float GetFloat(int id) => Values.GetFloat(id);
    public static int GetInt(int id) => Values.GetInt(id);
    public static Vector4 GetVector(int id) => Values.GetVector(id);

    /// <summary>Forgets every global value (tests and scene resets).</summary>
    public static void Clear() => Values.Clear();
}
