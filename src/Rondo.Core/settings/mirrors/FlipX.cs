namespace Rondo.Core.Settings.Mirrors;

/// <summary>Left–right reflection: buttons 1↔8, 2↔7, 3↔6, 4↔5; D1 and E1 stay at the top.</summary>
public sealed class FlipX : LocationMirror
{
    protected override bool ReversesTurning => true;

    protected override int MapIndex(int index, bool betweenButtons) => betweenButtons ? 8 - index : 7 - index;
}
