namespace Rondo.Core.Library.Download;

/// <summary>
/// Reads the links the program is opened with: "rondo://download?url=&lt;address&gt;" asks for the level
/// archive at the (percent-encoded) address. Reading a link fetches nothing.
/// </summary>
public static class DeepLink
{
    public const string Scheme = "rondo";
    public const string DownloadHost = "download";
    private const int MaxLinkLength = 4096;

    /// <summary>True when <paramref name="text"/> is a link of this program (so not a file to open).</summary>
    public static bool IsLink(string text) => text.StartsWith(Scheme + ":", StringComparison.OrdinalIgnoreCase);

    /// <summary>The request a link asks for, or null and the reason in <paramref name="reason"/>.</summary>
    public static DownloadRequest? TryParse(string link, out string reason)
    {
        reason = "";
        if (link.Length > MaxLinkLength)
            return Refuse(out reason, "the link is too long");
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || !string.Equals(uri.Scheme, Scheme, StringComparison.OrdinalIgnoreCase))
            return Refuse(out reason, "not a rondo:// link");
        if (!string.Equals(uri.Host, DownloadHost, StringComparison.OrdinalIgnoreCase))
            return Refuse(out reason, $"the link asks for \"{uri.Host}\", and only \"download\" is known");

        string? address = null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var key = equals < 0 ? pair : pair[..equals];
            if (key != "url")
                continue;
            if (address is not null)
                return Refuse(out reason, "the link names more than one address");
            address = Uri.UnescapeDataString(equals < 0 ? "" : pair[(equals + 1)..]);
        }
        if (string.IsNullOrWhiteSpace(address))
            return Refuse(out reason, "the link names no address (url=...)");
        if (!Uri.TryCreate(address, UriKind.Absolute, out var target) || !LevelDownloadQueue.IsWebAddress(target))
            return Refuse(out reason, "only http and https addresses are downloaded");
        // "https://trusted.example@other.example/" reads as one server and goes to another.
        if (target.UserInfo.Length > 0)
            return Refuse(out reason, "the address carries a user name or password");
        return new DownloadRequest(target);
    }

    private static DownloadRequest? Refuse(out string reason, string why)
    {
        reason = why;
        return null;
    }
}
