namespace Rondo.Core.Library;

/// <summary>What an install move installs: a level or a playlist.</summary>
public interface IInstallable
{
    /// <summary>"Level" or "Playlist", as the result texts name it.</summary>
    static abstract string KindName { get; }

    /// <summary>The name the installed item is known by (its folder name).</summary>
    string InstalledName { get; }
}
