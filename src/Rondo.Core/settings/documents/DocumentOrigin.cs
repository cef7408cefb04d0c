namespace Rondo.Core.Settings;

/// <summary>Where a loaded document came from.</summary>
public enum DocumentOrigin
{
    /// <summary>Neither the file nor its backup exists.</summary>
    Missing,

    /// <summary>The file holds nothing (and there is no usable backup).</summary>
    Empty,

    /// <summary>The document was read from its file.</summary>
    SaveFile,

    /// <summary>The file was missing, empty or unreadable; the backup was read instead.</summary>
    BackupFile,

    /// <summary>The file could not be read and there was no usable backup; it was kept aside.</summary>
    Unreadable,
}
