/*
 * Checks the transform hierarchy: how local and world values convert into each other, how parents
 * and sibling order change, and how Euler angles map to rotations. The tests build small trees of
 * scene objects, write one side of a relation and read the other. Most expected numbers are worked
 * out by hand, while the test of changed ancestors recomputes world matrices from local values
 * alone. The two AssertClose overloads allow for float rounding and share one tolerance.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Used in two ways: as a distance for vectors, and as the permitted gap between the dot
    /// product and 1 for rotations.
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Fact]
    public void World_values_compose_through_parents_and_local_values_follow_world_writes()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0); // +Z forward turns to +X (right)
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Local (0,0,1) is scaled to (0,0,2), turned by the yaw to (2,0,0), then moved by
        // (10,0,0).
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(Vector3.UnitX, child.Forward);
        AssertClose(new Vector3(2, 2, 2), child.LossyScale);
        AssertClose(child.Position, parent.TransformPoint(child.LocalPosition));
        AssertClose(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.Position = new Vector3(10, 4, 0);
        // The way back in reverse order: (10,4,0) less the parent's position is (0,4,0), which the
        // turn about Y leaves alone and the scale of 2 halves.
        AssertClose(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        // The local rotation has to cancel the parent's yaw of 90 for the child to face along the
        // world axes.
        AssertClose(MathUtil.FromEuler(0, -90, 0), child.LocalRotation);
    }

    [Fact]
    public void World_writes_under_a_parent_scaled_to_zero_stay_finite()
    {
        var parent = new SceneObject("popup").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(0, 1, 0); // mid scale-in
        var child = new SceneObject("label", parent).Transform;

        // Converting to local space divides by the parent's scale, which is 0 on X and Z here. The
        // target differs from the parent's position on Y only, so it can still be reached exactly.
        child.Position = new Vector3(5, 2, 0);
        var local = parent.InverseTransformPoint(new Vector3(5, 3, 0));

        Assert.True(float.IsFinite(child.LocalPosition.Length()), $"local position {child.LocalPosition}");
        AssertClose(new Vector3(5, 2, 0), child.Position);
        AssertClose(new Vector3(0, 3, 0), local);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_pose(bool worldPositionStays)
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 4, 1);
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(5, 0, 0);
        t.EulerAngles = new Vector3(30, 0, 0);
        t.LocalScale = new Vector3(4, 4, 4);

        t.SetParent(parent, worldPositionStays);

        Assert.Same(parent, t.Parent);
        if (worldPositionStays)
        {
            // Keeping the world pose rewrites the local values. The scale is divided axis by axis:
            // 4/2, 4/4 and 4/1 give (2,1,4).
            AssertClose(new Vector3(5, 0, 0), t.Position);
            AssertClose(MathUtil.FromEuler(30, 0, 0), t.Rotation);
            AssertClose(new Vector3(2, 1, 4), t.LocalScale);
        }
        else
        {
            AssertClose(new Vector3(5, 0, 0), t.LocalPosition);
            // With the local values kept, the object moves in the world: (5,0,0) is scaled to
            // (10,0,0), rolled to (0,10,0) and offset to (1,12,3).
            AssertClose(parent.TransformPoint(new Vector3(5, 0, 0)), t.Position);
            AssertClose(new Vector3(4, 4, 4), t.LocalScale);
        }
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        var e = Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Contains("'a'", e.Message);
        // The refused call must leave the tree as it was, with a still a root and b still below
        // it.
        Assert.Null(a.Parent);
        Assert.True(b.IsChildOf(a));
    }

    [Fact]
    public void Sibling_order_is_kept_changed_and_clamped_for_children_and_roots()
    {
        var parent = new SceneObject("parent").Transform;
        var kids = Enumerable.Range(0, 4).Select(i => new SceneObject($"k{i}", parent).Transform).ToArray();
        Assert.Equal(["k0", "k1", "k2", "k3"], Names(parent));

        // Step by step: k3 k0 k1 k2, then k3 k1 k0 k2, then k3 k0 k2 k1. The index is the place
        // after the move, and 99 is clamped to the last place.
        kids[3].SetAsFirstSibling();
        kids[0].SetSiblingIndex(2);
        kids[1].SetSiblingIndex(99);
        Assert.Equal(["k3", "k0", "k2", "k1"], Names(parent));
        Assert.Equal(1, kids[0].GetSiblingIndex());
        Assert.Same(kids[2], parent.GetChild(2));

        var scene = parent.SceneObject.Scene;
        var other = new SceneObject("other");
        // Roots are siblings of one another within the scene, so the second root made has index 1.
        Assert.Equal(1, other.Transform.GetSiblingIndex());
        other.Transform.SetAsFirstSibling();
        Assert.Equal(["other", "parent"], scene.RootObjects.Select(o => o.Name));
        // A child that loses its parent joins the end of the root list.
        kids[2].SetParent(null);
        Assert.Equal(["other", "parent", "k2"], scene.RootObjects.Select(o => o.Name));
    }

    /// <summary>
    /// Pitches stay off 90 and 270, where yaw and roll can't be told apart; 89 and 271 are one
    /// degree away. Angles are expected back in the range from 0 to 360, so 350 must not return as
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(89, 270, 5)]
    [InlineData(271, 90, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        Assert.Equal(x % 360, back.X, 2);
        Assert.Equal(y % 360, back.Y, 2);
        Assert.Equal(z % 360, back.Z, 2);
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same axis, so different angles describe
    /// one rotation: (90,30,20) equals (90,10,0). The test therefore compares where the axes end
    /// up, not the angles.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 20)]
    [InlineData(-90, 30, 20)]
    [InlineData(90, 0, 45)]
    public void Euler_angles_at_the_poles_give_back_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            AssertClose(Vector3.Transform(v, q), Vector3.Transform(v, back));
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_in_a_left_handed_world()
    {
        // yaw 90 turns forward to the right, pitch 90 turns forward down, roll 90 turns right to up
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, 90, 0)));
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(90, 0, 0)));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathUtil.FromEuler(0, 0, 90)));
        // A quaternion product applies its right factor first, so this reads roll, then pitch,
        // then yaw.
        var composed = MathUtil.FromEuler(0, 90, 0) * MathUtil.FromEuler(90, 0, 0) * MathUtil.FromEuler(0, 0, 90);
        AssertClose(composed, MathUtil.FromEuler(90, 90, 90));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        AssertClose(Vector3.UnitZ, t.Forward);
        // The offset from (1,1,1) is (-5,0,0), so forward is -X, and up must stay upright.
        t.LookAt(new Vector3(-4, 1, 1));
        AssertClose(-Vector3.UnitX, t.Forward);
        AssertClose(Vector3.UnitY, t.Up);
        t.LookAt(new Vector3(1, 5, 1)); // straight up still gives a valid rotation
        AssertClose(Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData("grandparent moves")]
    [InlineData("grandparent turns")]
    [InlineData("grandparent scales")]
    [InlineData("parent moves in the world")]
    [InlineData("parent turns in the world")]
    [InlineData("child moves locally")]
    [InlineData("parent moves under the other root")]
    [InlineData("parent becomes a root")]
    [InlineData("parent is detached as its destruction does")]
    public void World_poses_read_before_a_change_above_are_read_anew_after_it(string change)
    {
        var grandparent = new SceneObject("grandparent").Transform;
        grandparent.Position = new Vector3(1, 2, 3);
        var parent = new SceneObject("parent", grandparent).Transform;
        parent.LocalPosition = new Vector3(0, 0, 2);
        parent.LocalEulerAngles = new Vector3(0, 30, 0);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalScale = new Vector3(2, 2, 2);
        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(-5, 0, 0);
        other.EulerAngles = new Vector3(0, -90, 0);
        Transform[] chain = [grandparent, parent, child];
        // Reads each world value once before the change, so that a result remembered from this
        // point would show up as a mismatch below.
        foreach (var t in chain) _ = (t.Position, t.Rotation, t.LossyScale, t.LocalToWorldMatrix, t.WorldToLocalMatrix);

        // The strings must match the InlineData above word for word, because an unmatched one
        // would leave the tree unchanged.
        switch (change)
        {
            case "grandparent moves": grandparent.Position += new Vector3(0, 5, 0); break;
            case "grandparent turns": grandparent.EulerAngles = new Vector3(0, 0, 45); break;
            case "grandparent scales": grandparent.LocalScale = new Vector3(3, 3, 3); break;
            case "parent moves in the world": parent.Position = new Vector3(7, 7, 7); break;
            case "parent turns in the world": parent.Rotation = MathUtil.FromEuler(90, 0, 0); break;
            case "child moves locally": child.LocalPosition = new Vector3(0, 4, 0); break;
            // With the local pose kept, the new parent alone changes the world pose of parent and
            // child.
            case "parent moves under the other root": parent.SetParent(other, worldPositionStays: false); break;
            case "parent becomes a root": parent.SetParent(null, worldPositionStays: false); break;
            case "parent is detached as its destruction does": parent.DetachForDestroy(); break;
        }

        foreach (var t in chain)
        {
            var expected = Composed(t);
            // The scales in this test are uniform, so the composed matrices hold no shear and
            // split cleanly into scale, rotation and position.
            Assert.True(Matrix4x4.Decompose(expected, out var scale, out var rotation, out var position));
            AssertClose(position, t.Position);
            AssertClose(rotation, t.Rotation);
            AssertClose(scale, t.LossyScale);
            // The point (1,1,1) lies off all axes, so it is affected by scale, rotation and
            // translation together; the next line takes it back.
            AssertClose(Vector3.Transform(Vector3.One, expected), t.TransformPoint(Vector3.One));
            AssertClose(Vector3.One, t.InverseTransformPoint(Vector3.Transform(Vector3.One, expected)));
        }
    }

    /// <summary>The world matrix from the local values alone, walking up the parents.</summary>
    private static Matrix4x4 Composed(Transform t)
    {
        // System.Numerics treats vectors as rows, so the leftmost matrix acts first: scale,
        // rotation, translation, and then the parent's matrix on the right.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * Composed(t.Parent);
    }

    private static string[] Names(Transform parent) => [.. parent.Children.Select(c => c.Name)];

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// above 0.9999 lets through a difference of up to about 1.6 degrees.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Tolerance, $"expected {expected}, got {actual}");
}
