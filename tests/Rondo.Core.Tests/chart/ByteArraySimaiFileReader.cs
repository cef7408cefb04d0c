using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

/// <summary>A container held in memory, for inputs that are generated rather than stored.</summary>
internal sealed class ByteArraySimaiFileReader(byte[] bytes) : ISimaiFileReader
{
    public ReadOnlySpan<byte> GetSpan() => bytes;

    public void Dispose()
    {
    }
}
