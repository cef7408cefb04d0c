using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Rondo.Core.Library;

/// <summary>
/// The folder hash that tells whether the library cache still matches the folders on disk: folder
/// names, and for the library's check also the files of each level folder (name, length, last write
/// time). Entries are sorted ordinally so that the hash does not depend on the locale.
/// </summary>
public static class Hashing
{
    /// <summary>
    /// MD5 over the UTF-8 bytes of every directory below <paramref name="path"/>, each as its path
    /// relative to <paramref name="path"/>, sorted ordinally and fed without separators; 32 lower-case
    /// hex digits, or the empty text when there is no sub-directory.
    /// </summary>
    public static string HashFolder(this string path) => HashFolders(path, [path]);

    /// <summary>
    /// The same hash over the directories below each of <paramref name="folders"/> together, every
    /// entry taken relative to <paramref name="root"/> (so the folder names themselves count too). A
    /// missing folder contributes nothing.
    /// </summary>
    public static string HashFolders(string root, IEnumerable<string> folders) => HashFolders(root, folders, null);

    /// <summary>
    /// As <see cref="HashFolders(string, IEnumerable{string})"/>, and in addition every file directly in
    /// each folder directly below <paramref name="stampedFolder"/> counts with its name, length and
    /// last write time, so that an edited chart file (or a replaced track) changes the hash too.
    /// </summary>
    public static string HashFolders(string root, IEnumerable<string> folders, string? stampedFolder)
    {
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var entries = new List<string>();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
                continue;
            foreach (var directory in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories))
                entries.Add(Path.GetFullPath(directory)[(fullRoot.Length + 1)..]);
        }
        if (stampedFolder is not null && Directory.Exists(stampedFolder))
        {
            foreach (var directory in new DirectoryInfo(stampedFolder).EnumerateDirectories())
            {
                foreach (var file in directory.EnumerateFiles())
                {
                    entries.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{Path.GetFullPath(file.FullName)[(fullRoot.Length + 1)..]}\0{file.Length}\0{file.LastWriteTimeUtc.Ticks}"));
                }
            }
        }

        if (entries.Count == 0)
            return "";

        entries.Sort(StringComparer.Ordinal);
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = new byte[256];
        foreach (var entry in entries)
        {
            var count = Encoding.UTF8.GetMaxByteCount(entry.Length);
            if (count > buffer.Length)
                buffer = new byte[count];
            md5.AppendData(buffer, 0, Encoding.UTF8.GetBytes(entry, buffer));
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }
}
