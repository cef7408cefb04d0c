namespace Rondo.Core.Chart;

/// <summary>Where a value lies in the container's bytes.</summary>
public readonly record struct MemorySlice(int offset, int length);
