/*
 * Checks how position, scale and angle carry over when an object changes parent. The theory takes
 * one child through a whole round: under a moved, scaled and turned holder, along with the holder,
 * back to the root, and under the holder again with its local values kept. Each stage starts from
 * the result of the one before, so their order matters.
 */
using System.Numerics;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

public class TransformTests
{
    [Theory]
    // new parent's position, scale and z angle; the child starts at world (1, 2) with scale 1
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(3f, -1f, 1f, 0f)]
    [InlineData(3f, -1f, 2f, 0f)]
    [InlineData(-2f, 4f, 0.5f, 90f)]
    [InlineData(1f, 1f, 3f, -30f)]
    public void Reparenting_keeps_the_world_position_scale_and_angle_unless_asked_not_to(float px, float py, float scale, float angle)
    {
        var r = new Rig();
        var holder = r.Make("Holder", new Vector2(px, py));
        holder.transform.localScale = new Vector3(scale, scale, 1);
        holder.transform.localEulerAngles = new Vector3(0, 0, angle);
        var child = r.Make("Sponge", new Vector2(1, 2));
        child.transform.localEulerAngles = new Vector3(0, 0, 10);

        child.transform.SetParent(holder.transform);
        // For the row (3, -1), scale 2, angle 0 the child's local position has to become ((1 - 3)
        // / 2, (2 + 1) / 2) = (-1, 1.5) and its local scale 0.5.
        AssertNear(new Vector3(1, 2, 0), child.transform.position);
        Assert.Equal(1f, child.transform.lossyScale.X, 4);
        Assert.Equal(10f, child.transform.worldRotationZ, 3);
        Assert.Same(holder.transform, child.transform.parent);
        Assert.Same(child, r.World.Find("Holder/Sponge"));

        // moving the parent now carries the child along
        holder.transform.position += new Vector3(1, 0, 0);
        AssertNear(new Vector3(2, 2, 0), child.transform.position);

        // back to the root: still where it was in the world
        child.transform.SetParent(null);
        AssertNear(new Vector3(2, 2, 0), child.transform.position);
        Assert.Null(child.transform.parent);
        Assert.Same(child, r.World.Find("Sponge"));

        // without keeping the world position the local values stay as they are
        var before = child.transform.localPosition;
        child.transform.SetParent(holder.transform, worldPositionStays: false);
        Assert.Equal(before, child.transform.localPosition);
        AssertNear(holder.transform.TransformPoint(before), child.transform.position);
    }

    [Fact]
    public void An_object_cannot_go_under_its_own_child()
    {
        var r = new Rig();
        var shelf = r.Make("Shelf");
        var cream = r.Make("Cream", parent: shelf.transform);
        Assert.Throws<InvalidOperationException>(() => shelf.transform.SetParent(cream.transform));
        // The refused call must leave both links as they were, with no half-made cycle.
        Assert.Null(shelf.transform.parent);
        Assert.Same(shelf.transform, cream.transform.parent);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Turning and scaling in floats leaves small rounding errors, so exact equality would fail
        // on some rows.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
