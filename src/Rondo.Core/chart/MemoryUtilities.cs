namespace Rondo.Core.Chart;

public static class MemoryUtilities
{
    /// <summary>The span without trailing carriage returns, line feeds and spaces (tabs stay).</summary>
    public static ReadOnlySpan<byte> TrimEnd(ReadOnlySpan<byte> span)
    {
        var end = span.Length;
        while (end > 0)
        {
            var b = span[end - 1];
            if (b != (byte)'\r' && b != (byte)'\n' && b != (byte)' ')
            {
                break;
            }

            end--;
        }

        return span[..end];
    }
}
