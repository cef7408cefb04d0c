using System.Text.Json;

namespace Rondo.Core.Settings;

/// <summary>
/// The window members of the Graphics group (window_width, window_height, full_screen). <see cref="Peek"/> reads
/// them straight from the saved document without loading it, so that the window can open at its size while the
/// document loads on a worker; the loaded document (<see cref="Of"/>) is what counts where the two differ.
/// </summary>
public readonly record struct StoredWindow(int Width, int Height, bool FullScreen)
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The members of a loaded document.</summary>
    public static StoredWindow Of(Settings settings) =>
        new(settings.Graphics.WindowWidth.Value, settings.Graphics.WindowHeight.Value, settings.Graphics.FullScreen.Value);

    /// <summary>
    /// The members as the document of <paramref name="folder"/> holds them; where it has none (or cannot be read) the
    /// backup's, as the loader falls back on it, else the defaults. Never throws.
    /// </summary>
    public static StoredWindow Peek(string folder) =>
        TryPeek(Path.Combine(folder, Settings.FileName)) ?? TryPeek(Path.Combine(folder, Settings.BackupFileName)) ?? default;

    /// <summary>The members in a document's bytes; null when they are not a JSON object.</summary>
    public static StoredWindow? Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        try
        {
            var reader = new Utf8JsonReader(bytes, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return null;
            var window = default(StoredWindow);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isGraphics = reader.ValueTextEquals("Graphics"u8);
                reader.Read();
                if (isGraphics && reader.TokenType == JsonTokenType.StartObject)
                    window = ReadGraphics(ref reader, window);
                else
                    reader.Skip();
            }
            // The rest of the document is read to its end, so that a document the loader would refuse is refused here too.
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? window : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static StoredWindow? TryPeek(string path)
    {
        try
        {
            return File.Exists(path) ? Read(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A member the loader would refuse keeps its default here as there.
    private static StoredWindow ReadGraphics(ref Utf8JsonReader reader, StoredWindow window)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("window_width"u8))
                window = window with { Width = Side(ref reader, window.Width) };
            else if (reader.ValueTextEquals("window_height"u8))
                window = window with { Height = Side(ref reader, window.Height) };
            else if (reader.ValueTextEquals("full_screen"u8))
            {
                reader.Read();
                if (reader.TokenType is JsonTokenType.True or JsonTokenType.False)
                    window = window with { FullScreen = reader.GetBoolean() };
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        return window;
    }

    // Any whole number, as the loader takes it (the range is the settings screen's; the window fits itself to the display).
    private static int Side(ref Utf8JsonReader reader, int current)
    {
        reader.Read();
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var side) ? side : current;
    }
}
