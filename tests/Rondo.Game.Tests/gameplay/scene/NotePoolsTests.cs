/*
 * Checks that prewarming tops a pool up to a wanted number of objects rather than adding that
 * number to what it already holds.
 */
using Rondo.Engine;
using Rondo.Game.Gameplay.Field.Scheduler;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class NotePoolsTests : IDisposable
{
    private sealed class Piece : Component
    {
    }

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 5)]
    [InlineData(5, 5)]
    [InlineData(7, 7)]
    public void PrewarmingMakesWhatTheIdleObjectsDoNotCover(int idle, int expected)
    {
        var template = Template.Create("piece", root => root.AddComponent<Piece>());
        var parent = new GameObject("parent").Transform;
        var made = 0;
        var pool = NotePools.Create(template, parent, kept: 16, _ => made++);
        // Every object is taken before the first goes back; releasing each at once would let the
        // pool hand out the same one again, leaving fewer idle than the case asks for.
        var taken = Enumerable.Range(0, idle).Select(_ => pool.Get()).ToList();
        taken.ForEach(pool.Release);

        NotePools.Prewarm(pool, 5);

        Assert.Equal(expected, pool.CountAll);
        Assert.Equal(expected, pool.CountInactive);
        Assert.Equal(expected, made);
    }
}
