using System.Runtime.CompilerServices;
using Rondo.Core;

namespace Rondo.Audio.Tests.Support;

internal static class TestDataFolder
{
    /// <summary>Keeps the settings these tests load away from the user's own data folder.</summary>
    [ModuleInitializer]
    internal static void Use() => DataFolder.Path = Directory.CreateTempSubdirectory("rondo-audio-data-").FullName;
}
