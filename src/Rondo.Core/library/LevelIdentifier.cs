using System.Diagnostics.CodeAnalysis;
using Rondo.Core.Chart;

namespace Rondo.Core.Library;

/// <summary>The folder name an installed level gets.</summary>
public static class LevelIdentifier
{
    /// <summary>
    /// server + "." + id when the container has both; else <paramref name="folderName"/> when given;
    /// else title, then "." + artist (or freemsg) and "." + des when present. The text is then cleaned
    /// into one folder name (<see cref="FolderNames.TryClean"/>), so that container text can never
    /// place the level outside the levels folder. False when no usable name can be formed.
    /// </summary>
    public static bool TryGetIdentifier(this SimaiFile file, string? folderName, [NotNullWhen(true)] out string? identifier)
    {
        identifier = null;
        string raw;
        if (TryGetText(file, Level.ServerKey, out var server) && TryGetText(file, Level.IdKey, out var id))
        {
            raw = server + "." + id;
        }
        else if (!string.IsNullOrWhiteSpace(folderName))
        {
            raw = folderName;
        }
        else if (TryGetText(file, Level.TitleKey, out var title))
        {
            raw = title;
            if (TryGetText(file, Level.ArtistKey, out var artist) || TryGetText(file, Level.FreeMessageKey, out artist))
            {
                raw += "." + artist;
                if (TryGetText(file, Level.CharterKey, out var charter))
                    raw += "." + charter;
            }
        }
        else
        {
            return false;
        }

        if (!FolderNames.TryClean(raw, out var cleaned))
            return false;
        identifier = cleaned;
        return true;
    }

    // Values are taken as the level record reads them: without their trailing line break and blanks.
    private static bool TryGetText(SimaiFile file, string key, out string text)
    {
        if (file.TryGetValueSpan(key, out var span))
        {
            text = Level.Text(span);
            return true;
        }
        text = "";
        return false;
    }
}
