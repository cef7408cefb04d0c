namespace Rondo.Audio;

/// <summary>Why an audio operation failed; carried by <see cref="BassException"/>.</summary>
public enum AudioError
{
    /// <summary>The audio system is not initialised.</summary>
    NotInitialized = 1,

    /// <summary>The file could not be opened or read.</summary>
    FileOpen = 2,

    /// <summary>The data is not in an audio format we read (empty, another kind of file, an unknown codec).</summary>
    FileFormat = 3,

    /// <summary>The format is recognised but this variant is not supported (for example more than two channels).</summary>
    Unsupported = 4,

    /// <summary>The data ends before its headers or frames do.</summary>
    Truncated = 5,

    /// <summary>The data is damaged: a checksum fails or a value is out of range.</summary>
    Corrupt = 6,

    /// <summary>The file or the decoded sound is larger than the layer accepts.</summary>
    TooLarge = 7,
}
