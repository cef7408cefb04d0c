using System.Text.Json;
using System.Text.Json.Serialization;
using Rondo.Core;

namespace Rondo.Window;

/// <summary>
/// The window's last size and full-screen state, kept in a small file of the data folder so the next start
/// opens as the player left it (the engine still shrinks it to fit the display it opens on).
/// </summary>
internal sealed record WindowMemory(int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";

    // Larger than any display, smaller than anything that could overflow a size computation.
    private const int MaxSide = 16384;

    /// <summary>The remembered window; null when there is none or the file does not hold a sane one.</summary>
    public static WindowMemory? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), WindowMemoryJson.Default.WindowMemory);
            return read is { Width: > 0 and <= MaxSide, Height: > 0 and <= MaxSide } ? read : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The remembered window size ({path}) cannot be read; the default size is used", e);
            return null;
        }
    }

    /// <summary>Writes the file (through a temporary file, so a crash never leaves half of one).</summary>
    public void Save(string dataFolder)
    {
        if (Width <= 0 || Height <= 0) return;
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, WindowMemoryJson.Default.WindowMemory));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window size cannot be remembered ({path})", e);
        }
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(WindowMemory))]
internal sealed partial class WindowMemoryJson : JsonSerializerContext;
