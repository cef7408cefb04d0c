using System.Net.Http.Headers;
using System.Text.Json;

namespace Rondo.Game.Hub.Home;

/// <summary>A newer release than this build: its tag and where to get it (an http or https address).</summary>
public sealed record ReleaseNotice(string Tag, Uri DownloadUrl);

/// <summary>
/// Asks the release endpoint (a build value) for the latest published release, once per process. The answer
/// only ever becomes a notice; opening its address is the player's choice (the home screen's update button).
/// </summary>
public static class ReleaseCheck
{
    private static readonly HttpClient SharedClient = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>The release tag fetched in this process (without its leading letter), or null.</summary>
    public static string? onlineReleaseTag { get; private set; }

    /// <summary>Where that release is published, or null.</summary>
    public static string? onlineDownloadUrl { get; private set; }

    /// <summary>Forgets what was fetched (tests; a new process starts empty).</summary>
    public static void Forget()
    {
        onlineReleaseTag = null;
        onlineDownloadUrl = null;
    }

    /// <summary>
    /// The notice for <paramref name="currentVersion"/>, or null when there is nothing newer, no endpoint, no
    /// answer (refused, timed out, not JSON, no "tag_name") or an answer whose address is not http or https.
    /// </summary>
    public static async Task<ReleaseNotice?> RunAsync(Uri? endpoint, string currentVersion, CancellationToken cancellationToken, HttpClient? client = null)
    {
        if (onlineReleaseTag is null)
        {
            if (endpoint is null)
                return null;
            if (!await FetchAsync(client ?? SharedClient, endpoint, cancellationToken))
                return null;
        }
        return Compare(currentVersion, onlineReleaseTag!, onlineDownloadUrl);
    }

    private static async Task<bool> FetchAsync(HttpClient client, Uri endpoint, CancellationToken cancellationToken)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, endpoint);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            request.Headers.UserAgent.Add(new ProductInfoHeaderValue("Rondo", BuildValues.Version));
            using var response = await client.SendAsync(request, cancellationToken);
            if (!response.IsSuccessStatusCode)
                return false;
            var body = await response.Content.ReadAsStringAsync(cancellationToken);
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind != JsonValueKind.Object
                || !json.RootElement.TryGetProperty("tag_name", out var tag) || tag.ValueKind != JsonValueKind.String
                || tag.GetString() is not { Length: > 1 } tagText)
                return false;
            onlineReleaseTag = tagText[1..];
            onlineDownloadUrl = json.RootElement.TryGetProperty("html_url", out var url) && url.ValueKind == JsonValueKind.String
                ? url.GetString()
                : endpoint.AbsoluteUri;
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException or InvalidOperationException)
        {
            Core.Log.Info($"The release check got no answer: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A notice only for a release newer than this build: an older or equal one, or a tag that is not a
    /// version, says nothing (telling the player to "update" to an older release would be wrong).
    /// </summary>
    public static ReleaseNotice? Compare(string currentVersion, string tag, string? downloadUrl)
    {
        if (tag == currentVersion)
            return null;
        if (!TryParse(tag, out var online) || !TryParse(currentVersion, out var current) || online <= current)
            return null;
        return BuildValues.AsWebAddress(downloadUrl) is { } address ? new ReleaseNotice(tag, address) : null;
    }

    private static bool TryParse(string text, out Version version)
    {
        // "1.2.3", "1.2.3-beta" and "1.2.3+abc" compare by their numbers.
        var end = text.IndexOfAny(['-', '+']);
        var numbers = end >= 0 ? text[..end] : text;
        if (Version.TryParse(numbers, out var parsed))
        {
            version = new Version(parsed.Major, parsed.Minor, Math.Max(parsed.Build, 0), Math.Max(parsed.Revision, 0));
            return true;
        }
        version = new Version();
        return false;
    }
}
