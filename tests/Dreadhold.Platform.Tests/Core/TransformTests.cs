using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class TransformTests
{
    // Moves of an ancestor that is already dirty no longer visit the subtree; what the subtree
    // reports (its world placement and its version) must still follow every move.
    [Fact]
    public void RepeatedMovesOfADirtyAncestorStillReachTheSubtree()
    {
        using var kit = TestKit.Create();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid"); mid.Transform.SetParent(root.Transform, false);
        var leaf = new SceneObject("Leaf"); leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        _ = leaf.Transform.Position; // everything clean

        var seen = new HashSet<int> { leaf.Transform.Version };
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.True(seen.Add(leaf.Transform.Version));
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // root already dirty
        Assert.True(seen.Add(leaf.Transform.Version));
        mid.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(seen.Add(leaf.Transform.Version));
        Assert.True(MathUtil.Approximately(new Vector3(3, 0, 0), leaf.Transform.Position), leaf.Transform.Position.ToString());

        // Half refreshed: the parent clean, the leaf still dirty, then the parent moves again.
        _ = mid.Transform.Position;
        root.Transform.LocalPosition = Vector3.Zero;
        Assert.True(MathUtil.Approximately(new Vector3(2, 0, 0), leaf.Transform.Position), leaf.Transform.Position.ToString());

        // Re-parenting never brings back a version seen before, even under a parent with a lower one.
        var other = new SceneObject("Other");
        int before = leaf.Transform.Version;
        mid.Transform.SetParent(other.Transform);
        Assert.True(leaf.Transform.Version > before);
        Assert.True(MathUtil.Approximately(new Vector3(2, 0, 0), leaf.Transform.Position), leaf.Transform.Position.ToString());
    }
}
