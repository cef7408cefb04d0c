using StbImageSharp;

namespace Rondo.Engine.Graphics.Images;

/// <summary>Pixels decoded from a picture file: RGBA8, rows from top to bottom.</summary>
public readonly record struct DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// Decodes PNG and JPEG (StbImageSharp). Data cut short is refused before the decoder sees it: it can
/// spin forever on such a JPEG, and on such a PNG it reports only a fragment of a chunk name.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Decodes <paramref name="encoded"/>; an undecodable picture is an expected failure (user covers).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, out DecodedImage image, out string? error)
    {
        image = default;
        error = null;
        if (encoded.IsEmpty)
        {
            error = "empty image";
            return false;
        }
        if (JpegStructure.IsJpeg(encoded) && !JpegStructure.LooksComplete(encoded))
        {
            error = "cannot decode image: incomplete JPEG";
            return false;
        }
        if (PngStructure.IsPng(encoded) && !PngStructure.LooksComplete(encoded))
        {
            error = "cannot decode image: incomplete PNG";
            return false;
        }
        try
        {
            var result = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
            image = new DecodedImage(result.Width, result.Height, result.Data);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            var reason = Reason(e.Message);
            error = $"cannot decode image: {(reason.Length > 0 ? reason : "corrupt data")}";
            return false;
        }
    }

    // The decoder's messages come from fixed-size character buffers: what follows the first NUL is padding.
    internal static string Reason(string message)
    {
        var end = message.IndexOf('\0');
        return (end >= 0 ? message[..end] : message).Trim();
    }
}
