namespace Rondo.Core.Chart;

/// <summary>One container entry; the value span is valid only during the call.</summary>
public delegate void OnEntryRead(string key, ReadOnlySpan<byte> value);
