/*
 * Supplies the top–bottom index rule that LocationMirror applies to notes and slide vertices.
 */
namespace Rondo.Core.Settings.Mirrors;

/// <summary>Top–bottom reflection: buttons 1↔4, 2↔3, 5↔8, 6↔7.</summary>
public sealed class FlipY : LocationMirror
{
    protected override bool ReversesTurning => true;

    /// <summary>
    /// The caller's mask wraps negatives: index 5 gives -2, which &amp; 7 turns into 6.
    /// </summary>
    protected override int MapIndex(int index, bool betweenButtons) => betweenButtons ? 4 - index : 3 - index;
}
