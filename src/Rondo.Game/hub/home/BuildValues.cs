using System.Reflection;

namespace Rondo.Game.Hub.Home;

/// <summary>Values fixed when the game is built: its version and the outside addresses (see Rondo.Game.csproj).</summary>
public static class BuildValues
{
    /// <summary>The application's version text ("0.1.0"), without the source revision the build may append.</summary>
    public static string Version { get; } = ReadVersion();

    public static Uri? ReleaseEndpoint => WebAddress("RondoReleaseEndpoint");

    public static Uri? GuideUrl => WebAddress("RondoGuideUrl");

    public static Uri? CommunityUrl => WebAddress("RondoCommunityUrl");

    public static Uri? SupportUrl => WebAddress("RondoSupportUrl");

    /// <summary>The metadata value <paramref name="key"/> baked into this assembly; null when the build left it out.</summary>
    public static string? Metadata(string key) =>
        typeof(BuildValues).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;

    /// <summary>An absolute http or https address, or null for anything else (an empty value, another scheme).</summary>
    public static Uri? AsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    private static Uri? WebAddress(string key) => AsWebAddress(Metadata(key));

    private static string ReadVersion()
    {
        // Every project of the game is built with the one version of Directory.Build.props.
        var text = typeof(BuildValues).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
