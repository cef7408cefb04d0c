/*
 * Checks the two stored forms CorvaneEncrypt can decode: the current one, raw DEFLATE over UTF-8
 * text, and a legacy one, Base64 text over AES data. Encode writes the current form; legacy input
 * is made here by Legacy, which builds it step by step with the platform's own classes. Tests of
 * the legacy form pass a key to Decode, and the warning it causes is looked up in the log capture
 * that the constructor installs.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

public class CorvaneEncryptTests
{
    // The log lines these tests look for go to the capture only once it is installed.
    public CorvaneEncryptTests() => CapturedLog.Install();

    /// <summary>
    /// The characters outside ASCII take several bytes each in UTF-8, so a wrong encoding on either
    /// side would change the text.
    /// </summary>
    private const string Json = """{"title":"Ünïcödé ✓ 日本語","n":[1,2,3]}""";

    [Fact]
    public void AZeroLengthFileDecodesToEmptyText()
    {
        Assert.Equal("", CorvaneEncrypt.Decode(new MemoryStream()));
    }

    [Fact]
    public void EncodedTextIsOneRawDeflateStreamAndComesBackUnchanged()
    {
        var output = new TrackingStream();
        CorvaneEncrypt.Encode(Json, output);
        // Encode closes the stream it is given, so a caller must not write to it afterwards.
        // MemoryStream still allows ToArray once closed, which the checks below rely on.
        Assert.True(output.Closed);

        // Any raw DEFLATE reader reads it: no header, no length prefix, no byte-order mark.
        using var inflate = new DeflateStream(new MemoryStream(output.ToArray()), CompressionMode.Decompress);
        using var text = new MemoryStream();
        inflate.CopyTo(text);
        Assert.Equal(Encoding.UTF8.GetBytes(Json), text.ToArray());

        Assert.Equal(Json, CorvaneEncrypt.Decode(new MemoryStream(output.ToArray())));
    }

    [Fact]
    public void DeflateDataFromAnotherWriterDecodes()
    {
        var bytes = new MemoryStream();
        // The block ends before the bytes are read because the deflate stream writes its last data
        // when disposed.
        using (var deflate = new DeflateStream(bytes, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(Encoding.UTF8.GetBytes(Json));
        Assert.Equal(Json, CorvaneEncrypt.Decode(new MemoryStream(bytes.ToArray())));
    }

    [Fact]
    public void TheLegacyFormDecodesWithTheKeyGivenAfterOneWarning()
    {
        const string key = "01234567890123456789012345678901";
        var file = new MemoryStream(Legacy(Json, key));
        // The captured log is shared, so lines from earlier tests are skipped by count.
        var before = CapturedLog.All.Count;

        Assert.Equal(Json, CorvaneEncrypt.Decode(file, key));

        Assert.Contains(CapturedLog.All.Skip(before), l => l.Level == LogLevel.Warning && l.Message.Contains("legacy"));
        // A wrong key must end in an exception, not in garbled text.
        Assert.ThrowsAny<CryptographicException>(() =>
            CorvaneEncrypt.Decode(new MemoryStream(Legacy(Json, key)), "99999999999999999999999999999999"));
    }

    [Fact]
    public void TheBuildConfiguresTheLegacyKey()
    {
        // The configured key has to meet the same rule as one passed in, 32 digits, and must work
        // for a full decode.
        var key = CorvaneEncrypt.LegacyKey;
        Assert.Matches("^[0-9]{32}$", key);
        Assert.Equal(Json, CorvaneEncrypt.Decode(new MemoryStream(Legacy(Json, key))));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    public void AFileOfNeitherFormFails(string text)
    {
        Assert.ThrowsAny<Exception>(() => CorvaneEncrypt.Decode(new MemoryStream(Encoding.ASCII.GetBytes(text))));
    }

    /// <summary>
    /// The file itself is valid and made with a good key, so the key passed to Decode is the only
    /// reason to fail: one is too short, one has a letter as its 32nd character, and one has 33
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("0123456789012345678901234567890a")]
    [InlineData("012345678901234567890123456789012")]
    public void ALegacyKeyMustBe32Digits(string key)
    {
        Assert.Throws<ArgumentException>(() => CorvaneEncrypt.Decode(new MemoryStream(Legacy(Json, "01234567890123456789012345678901")), key));
    }

    /// <summary>
    /// The order mirrors what Decode has to undo: UTF-8 bytes, AES in ECB mode with PKCS7 padding,
    /// then Base64 as ASCII text. The 32 digits serve directly as the 32 key bytes.
    /// </summary>
    private static byte[] Legacy(string json, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        var cipher = aes.EncryptEcb(Encoding.UTF8.GetBytes(json), PaddingMode.PKCS7);
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher));
    }

    private sealed class TrackingStream : MemoryStream
    {
        public bool Closed { get; private set; }

        /// <summary>
        /// Closing a stream ends up here, so Closed records that Encode disposed its output.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }
}
