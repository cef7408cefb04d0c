using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Rondo.Core.Settings;

/// <summary>
/// The codec of encoded documents: one raw DEFLATE stream of UTF-8 JSON. Files of the older form
/// (Base64 of AES-256-ECB ciphertext) are still read.
/// </summary>
public static class CorvaneEncrypt
{
    /// <summary>The name of the assembly metadata entry that holds the legacy key (set by the build).</summary>
    public const string LegacyKeyMetadataName = "LegacyDocumentKey";

    private const int InflateChunk = 1024;

    private static readonly Lazy<string> ConfiguredKey = new(ReadConfiguredKey);

    /// <summary>The legacy key configured for this build: 32 ASCII digits, used directly as the key bytes.</summary>
    public static string LegacyKey => ConfiguredKey.Value;

    /// <summary>Compresses <paramref name="str"/> into <paramref name="output"/> and closes it.</summary>
    public static void Encode(string str, Stream output)
    {
        using var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: false);
        deflate.Write(JsonSavable.StrictUtf8.GetBytes(str));
    }

    /// <summary>The text of an encoded file of either form, using the configured legacy key.</summary>
    public static string Decode(Stream encoded) => Decode(encoded, LegacyKey);

    /// <summary>The text of an encoded file of either form; errors of the legacy form reach the caller.</summary>
    public static string Decode(Stream encoded, string legacyKey)
    {
        if (encoded.Length == 0)
            return string.Empty;
        try
        {
            return Inflate(encoded);
        }
        catch (Exception exception)
        {
            Log.Warning("Encoded document does not inflate; reading it as the legacy encrypted form", exception);
        }
        encoded.Position = 0;
        return DecryptLegacy(encoded, legacyKey);
    }

    private static string Inflate(Stream encoded)
    {
        using var inflate = new DeflateStream(encoded, CompressionMode.Decompress, leaveOpen: true);
        using var buffer = new MemoryStream();
        var chunk = new byte[InflateChunk];
        int read;
        while ((read = inflate.Read(chunk, 0, chunk.Length)) > 0)
            buffer.Write(chunk, 0, read);
        return JsonSavable.StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string DecryptLegacy(Stream encoded, string legacyKey)
    {
        using var reader = new StreamReader(encoded, Encoding.ASCII, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
        var cipher = Convert.FromBase64String(reader.ReadToEnd());
        using var aes = Aes.Create();
        aes.Key = KeyBytes(legacyKey);
        var plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
        return JsonSavable.StrictUtf8.GetString(plain);
    }

    /// <summary>The key bytes of a legacy key; anything but 32 ASCII digits is refused.</summary>
    internal static byte[] KeyBytes(string legacyKey)
    {
        if (legacyKey is not { Length: 32 } || !legacyKey.All(char.IsAsciiDigit))
            throw new ArgumentException("The legacy document key must be 32 ASCII digits.", nameof(legacyKey));
        return Encoding.ASCII.GetBytes(legacyKey);
    }

    private static string ReadConfiguredKey()
    {
        var key = typeof(CorvaneEncrypt).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == LegacyKeyMetadataName)?.Value;
        if (key is null)
            throw new InvalidOperationException($"This build has no {LegacyKeyMetadataName} configured.");
        KeyBytes(key);
        return key;
    }
}
