namespace Rondo.Core.Library.Install;

/// <summary>
/// What an archive entry's name becomes on disk. Names are read as untrusted text: a name that tries to
/// leave the extraction folder, or a link, refuses the whole archive; dot-files, dot-folders (editor
/// back-ups such as ".autosave/") and folder entries are skipped; every other path component is cleaned
/// into one folder name (<see cref="FolderNames"/>), so no component can be "..", rooted or refused by a
/// file system.
/// </summary>
internal readonly record struct ArchiveEntryName(ArchiveEntryName.Outcome Kind, string Path, string Reason)
{
    public enum Outcome
    {
        /// <summary>Write the entry to <see cref="Path"/> (relative, "/"-separated, every component clean).</summary>
        Write,
        Skip,
        Refuse,
    }

    // Unix file types in the high half of the external attributes.
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Directory = 0x4000;

    /// <summary>Folder that some archivers add beside the real content for resource forks.</summary>
    private const string ResourceForkFolder = "__MACOSX";

    public static ArchiveEntryName Read(string fullName, int externalAttributes, int maxDepth)
    {
        if (fullName.Contains('\0'))
            return Refuse(fullName, "an entry name holds a NUL character");

        var unixType = (externalAttributes >> 16) & TypeMask;
        if (unixType is not (0 or RegularFile or Directory))
            return Refuse(fullName, unixType == 0xA000 ? "the entry is a link" : "the entry is a device or pipe");

        // Some archivers on Windows wrote "\" between folders; it is a separator here, never part of a name.
        var name = fullName.Replace('\\', '/');
        if (name.StartsWith('/') || (name.Length >= 2 && char.IsAsciiLetter(name[0]) && name[1] == ':'))
            return Refuse(fullName, "the entry has an absolute path");

        var isFolder = name.EndsWith('/') || unixType == Directory;
        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part == "..")
                return Refuse(fullName, "the entry points outside its folder");
            if (part == ".")
                continue;
            if (part.StartsWith('.') || (kept.Count == 0 && part == ResourceForkFolder))
                return new ArchiveEntryName(Outcome.Skip, "", "hidden file or folder");
            if (!FolderNames.TryClean(part, out var clean))
                return new ArchiveEntryName(Outcome.Skip, "", "blank name");
            kept.Add(clean);
        }
        if (isFolder || kept.Count == 0)
            return new ArchiveEntryName(Outcome.Skip, "", "folder");
        if (kept.Count > maxDepth)
            return Refuse(fullName, $"the entry is nested {kept.Count} folders deep");
        return new ArchiveEntryName(Outcome.Write, string.Join('/', kept), "");
    }

    private static ArchiveEntryName Refuse(string fullName, string why) =>
        new(Outcome.Refuse, "", $"{why} (\"{Printable(fullName)}\")");

    /// <summary>The name with control characters shown as "?", for a message.</summary>
    internal static string Printable(string name)
    {
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
                chars[i] = '?';
        }
        var text = new string(chars);
        return text.Length > 120 ? text[..117] + "..." : text;
    }
}
