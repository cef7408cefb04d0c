namespace Rondo.Core.Settings.Mirrors;

/// <summary>Half a turn: button n goes to n + 4; the turning sense of slides stays.</summary>
public sealed class FlipXY : LocationMirror
{
    protected override bool ReversesTurning => false;

    protected override int MapIndex(int index, bool betweenButtons) => index ^ 4;
}
