namespace Rondo.Engine.Resources;

/// <summary>A file handed to the program from outside: dropped on the window or named on the command line.</summary>
public sealed class OpenedFile
{
    private byte[]? _bytes;

    public OpenedFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Name = System.IO.Path.GetFileName(Path);
        Extension = System.IO.Path.GetExtension(Path);
    }

    /// <summary>Full path of the file.</summary>
    public string Path { get; }

    /// <summary>File name with extension, without folders.</summary>
    public string Name { get; }

    /// <summary>The last extension with its dot (".zip" for "a.lmz.zip"), or empty.</summary>
    public string Extension { get; }

    /// <summary>The file's contents, read on first use.</summary>
    public byte[] Bytes => _bytes ??= File.ReadAllBytes(Path);

    /// <summary>Opens the file for reading without loading it whole.</summary>
    public Stream OpenRead() => _bytes is not null ? new MemoryStream(_bytes, writable: false) : File.OpenRead(Path);

    public override string ToString() => Name;
}
