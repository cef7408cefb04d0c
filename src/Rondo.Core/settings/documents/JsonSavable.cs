using System.Text;
using System.Text.Json;

namespace Rondo.Core.Settings;

/// <summary>
/// A document kept on disk as JSON; the object itself is what gets serialized. Saves never leave a
/// partial file in place of the document (see <see cref="DocumentFile.Replace"/>).
/// </summary>
public abstract class JsonSavable
{
    /// <summary>The serializer settings of the plain save (and of the JSON inside the encoded save).</summary>
    protected abstract JsonSerializerOptions JsonSerializer { get; }

    /// <summary>The document's file (protected, so that it is never part of the JSON).</summary>
    protected abstract string SaveFilePath { get; }

    /// <summary>Where the previous file lies while a save is in progress.</summary>
    protected abstract string BackupFilePath { get; }

    /// <summary>Writes the document as UTF-8 JSON text (no byte-order mark) with its own serializer.</summary>
    public void SaveInternal()
    {
        var options = JsonSerializer;
        DocumentFile.Replace(SaveFilePath, BackupFilePath,
            stream => System.Text.Json.JsonSerializer.Serialize(stream, this, GetType(), options));
    }

    /// <summary>
    /// Writes the document as compact JSON inside one raw DEFLATE stream. The previous file stays as
    /// the backup: the encoded document (the library cache) holds play records that nothing else can
    /// rebuild, so one damaged file must never be the only copy.
    /// </summary>
    public void SaveEncodedInternal()
    {
        var text = System.Text.Json.JsonSerializer.Serialize(this, GetType(), JsonSerializer);
        DocumentFile.Replace(SaveFilePath, BackupFilePath, stream => CorvaneEncrypt.Encode(text, stream), keepBackup: true);
    }

    /// <summary>
    /// Loads a document whose file holds JSON bytes; <paramref name="read"/> returns null for a file
    /// without content. Falls back to the backup and keeps unreadable files aside.
    /// </summary>
    public static DocumentLoad<T> Load<T>(string savePath, string backupPath, Func<byte[], T?> read) where T : class =>
        DocumentFile.Load(savePath, backupPath, read);

    /// <summary>Loads a document saved with <see cref="SaveEncodedInternal"/>; <paramref name="parse"/> reads the JSON text.</summary>
    public static DocumentLoad<T> LoadEncoded<T>(string savePath, string backupPath, Func<string, T?> parse) where T : class =>
        DocumentFile.Load(savePath, backupPath, bytes =>
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return parse(CorvaneEncrypt.Decode(stream));
        });

    /// <summary>UTF-8 without a byte-order mark that rejects invalid bytes instead of replacing them.</summary>
    internal static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
