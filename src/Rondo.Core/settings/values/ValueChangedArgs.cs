namespace Rondo.Core.Settings;

/// <summary>What a <see cref="Config{T}"/> or <see cref="Reactive{T}"/> reports on every set.</summary>
/// <param name="OldValue">The value before the set.</param>
/// <param name="Value">The value after the set (may equal <paramref name="OldValue"/>).</param>
/// <param name="Sender">Who made the change, or null.</param>
public readonly record struct ValueChangedArgs<T>(T OldValue, T Value, object? Sender);
