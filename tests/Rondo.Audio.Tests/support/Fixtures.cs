namespace Rondo.Audio.Tests.Support;

/// <summary>The committed fixtures (made by tools/assets/make-fixtures.sh).</summary>
internal static class Fixtures
{
    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", name));
}
