namespace Rondo.Core.Chart;

/// <summary>Source of a chart container's bytes.</summary>
public interface ISimaiFileReader : IDisposable
{
    /// <summary>The file's bytes, valid until the reader is disposed.</summary>
    ReadOnlySpan<byte> GetSpan();

    static ISimaiFileReader Create(string path) => MemoryMappedSimaiFileReader.Create(path);
}
