namespace Rondo.Engine.Input;

/// <summary>A key going down (<paramref name="Pressed"/>) or up this frame; auto-repeats are flagged.</summary>
public readonly record struct KeyEvent(Key Key, bool Pressed, bool Repeat, double Timestamp);
