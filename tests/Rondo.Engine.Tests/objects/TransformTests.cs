/*
 * Tests the transform tree: world positions through ancestors, the cached matrix and its Version,
 * reparenting, rotation about Z in degrees, sibling order and the refusal of cycles. Positions are
 * compared through Near, which allows a small distance because rotation leaves rounding errors. A
 * new object is a root of the scene until SetParent moves it under another.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Objects;

public sealed class TransformTests : WorldFixture
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldMatrixComposesScaleRotationAndTranslationThroughAncestors()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerZ = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), then
        // (0, 2, 0), then (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        // The point is (2, 0, 0) in the parent's space, so it goes through (4, 0, 0) and (0, 4, 0)
        // to (10, 4, 0).
        Near(new Vector3(10, 4, 0), child.TransformPoint(new Vector3(1, 0, 0)));
        Near(Vector3.Zero, child.InverseTransformPoint(child.Position));
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(new Vector3(10, 4, 0)));
    }

    [Fact]
    public void ChangingAnAncestorInvalidatesTheCachedMatrixAndBumpsTheVersion()
    {
        var grand = new GameObject("g").Transform;
        var parent = new GameObject("p").Transform;
        parent.SetParent(grand);
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        var before = child.Version;
        // Reading the version must not change it; only a change to the transform or an ancestor
        // may.
        Assert.Equal(before, child.Version);

        grand.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 0), child.Position);
        var after = child.Version;
        Assert.NotEqual(before, after);

        // A second change while already dirty must still reach the child.
        parent.LocalPosition = new Vector3(1, 0, 0);
        // Nothing reads child between the two moves, so both must show together: (1, 0) from
        // parent plus (0, 7) from grand gives (1, 7).
        grand.LocalPosition = new Vector3(0, 7, 0);
        Near(new Vector3(1, 7, 0), child.Position);
        Assert.NotEqual(after, child.Version);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPoseOnlyWhenAsked(bool worldPositionStays)
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(3, 4, 0);
        parent.LocalEulerZ = 30;
        var child = new GameObject("c").Transform;
        child.LocalPosition = new Vector3(1, 1, 0);

        child.SetParent(parent, worldPositionStays);
        // The child starts as a root at (1, 1, 0). Either that world position is kept and the
        // local one recomputed, or the local values are kept and the child moves with its new
        // parent.
        if (worldPositionStays) Near(new Vector3(1, 1, 0), child.Position);
        else Near(new Vector3(1, 1, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(-120f)]
    [InlineData(179f)]
    public void EulerZRoundTrips(float degrees)
    {
        var t = new GameObject().Transform;
        t.LocalEulerZ = degrees;
        // The sign must survive: -120 has to come back as -120 and not as 240. The last argument
        // is the number of decimals compared.
        Assert.Equal(degrees, t.LocalEulerZ, 3);
    }

    [Fact]
    public void SiblingIndexOrdersChildrenAndSceneRoots()
    {
        var parent = new GameObject("p").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).Transform.SetParent(parent);
        // c moves from index 2 to 0 and pushes the others back, which leaves b at index 2.
        parent.GetChild(2).SiblingIndex = 0;
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, 3).Select(i => parent.GetChild(i).GameObject.Name));
        Assert.Equal(2, parent.Find("b")!.SiblingIndex);
        parent.GetChild(0).SetAsLastSibling();
        Assert.Equal("c", parent.GetChild(2).GameObject.Name);

        var other = new GameObject("q").Transform;
        // a, b and c stopped being roots when they were parented, so p is the only root ahead of
        // q.
        Assert.Equal(1, other.SiblingIndex);
        other.SiblingIndex = 0;
        var roots = new List<GameObject>();
        parent.GameObject.Scene!.GetRootGameObjects(roots);
        Assert.Equal(["q", "p"], roots.Select(r => r.Name));
    }

    [Fact]
    public void ACycleIsRefused()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // b is already under a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }
}
