/*
 * Checks what Raycast and RaycastAll hit, at what distance and with which normal, across layers,
 * triggers, moved parents and each collider shape. Most tests lay out unit boxes along +Z and cast
 * from the origin, so an expected distance is simply the z of a near face. Casts need no physics
 * step beforehand, even after a transform has changed. The last tests step the simulation to see a
 * ball rest on an edited mesh, and feed a mesh collider bad triangles.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : PhysicsTest
{
    /// <summary>Three unit boxes along +Z on layers 0, 8 and 9, their near faces at z = 1.5, 3.5 and 5.5.</summary>
    private static void Row()
    {
        // These are layer indexes; a mask selects index n with the bit 1 << n.
        var layers = new[] { 0, 8, 9 };
        for (var i = 0; i < 3; i++)
            StaticBox(new Vector3(0, 0, 2 + 2 * i), Vector3.One, $"box {i}").SceneObject.Layer = layers[i];
    }

    /// <summary>
    /// The third mask also names layer 3, where nothing stands, and must still find box 2. The last
    /// two cases end short of the face: 1.4 against 1.5, and 3 against 3.5.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.Physics.AllLayers, float.PositiveInfinity, "box 0", 1.5f)]
    [InlineData(1 << 8, float.PositiveInfinity, "box 1", 3.5f)]
    [InlineData((1 << 9) | (1 << 3), float.PositiveInfinity, "box 2", 5.5f)]
    [InlineData(1 << 4, float.PositiveInfinity, null, 0f)]
    [InlineData(Engine.Physics.Physics.AllLayers, 1.4f, null, 0f)]
    [InlineData(1 << 8, 3f, null, 0f)]
    public void A_ray_finds_the_nearest_collider_on_the_masked_layers(int mask, float maxDistance, string? expected, float distance)
    {
        Row();

        // The direction is 3 long on purpose: the distances must come out in world units, not in
        // multiples of the direction.
        var found = Engine.Physics.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit, maxDistance, mask);

        Assert.Equal(expected != null, found);
        // Without a hit there is nothing in the result to compare.
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point, new VectorComparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new VectorComparer(1e-3f));
        Assert.Same(hit.Collider.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void The_default_mask_skips_the_ignore_raycast_layer()
    {
        Row();
        // Box 0 stays nearest but moves to the ignored layer, and the cast passes no mask, so box
        // 1 is next.
        SceneObject.Find("box 0")!.Layer = Layers.IgnoreRaycast;

        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("box 1", hit.Collider.Name);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, "box 0")]
    [InlineData(QueryTriggerInteraction.Collide, "zone")]
    public void Triggers_are_passed_through_unless_asked_for(QueryTriggerInteraction triggers, string expected)
    {
        Row();
        // A slab from z = 0.9 to 1.1, in front of box 0's face at 1.5, so it wins whenever
        // triggers count.
        StaticBox(new Vector3(0, 0, 1), new Vector3(1, 1, 0.2f), "zone").IsTrigger = true;

        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, triggers: triggers));
        Assert.Equal(expected, hit.Collider.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        Row();

        // z = 2 is the centre of box 0. Its far face is not reported either, and the next near
        // face at 3.5 is 1.5 away.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 0, 2), Vector3.UnitZ, out var hit));
        Assert.Equal("box 1", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void A_collider_moved_by_code_after_a_cast_is_found_where_it_now_is_by_the_next_cast()
    {
        var holder = new SceneObject("holder").Transform;
        var box = StaticBox(new Vector3(0, 0, 4), Vector3.One, "box");
        // The holder is still at the origin, so the box keeps z = 4 both locally and in the world.
        box.Transform.SetParent(holder);
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first));
        // The integer 3 means decimal places here, unlike the float tolerances in the other tests.
        Assert.Equal(3.5f, first.Distance, 3);

        holder.Position = new Vector3(0, 0, 6); // the parent moves, not the collider's own transform
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var second));
        // The box is now at 6 + 4 = 10 and its near face at 9.5. No step ran in between, so the
        // cast itself has to pick up the parent's move.
        Assert.Equal(9.5f, second.Distance, 3);

        // Puts the box at (0, 10, 4), far above the ray; a collider left at its old place would
        // still be hit.
        holder.Position = new Vector3(0, 10, 0);
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first()
    {
        Row();

        // Seen from z = 10 the faces are at 6.5, 4.5 and 2.5, giving distances 3.5, 5.5 and 7.5,
        // all within the limit of 9.5.
        var hits = Engine.Physics.Physics.RaycastAll(new Vector3(0, 0, 10), -Vector3.UnitZ, 9.5f, Engine.Physics.Physics.AllLayers);

        Assert.Equal(["box 2", "box 1", "box 0"], hits.Select(h => h.Collider.Name));
        Assert.Equal([3.5f, 5.5f, 7.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        // The nearest face is 3.5 away, so a limit of 3 gives an empty result, not null.
        Assert.Empty(Engine.Physics.Physics.RaycastAll(new Vector3(0, 0, 10), -Vector3.UnitZ, 3f));
    }

    public enum Target { ScaledBox, OffsetSphere, CapsuleAlongX, TriangleArrays, EngineMesh }

    [Theory]
    [InlineData(Target.ScaledBox, 3f)]       // half of 1 × scale 4, from x = 5
    [InlineData(Target.OffsetSphere, 2.5f)]  // centre shifted to x = 1.5, radius 1
    [InlineData(Target.CapsuleAlongX, 3f)]   // 4 long: the cap ends at x = 2
    [InlineData(Target.TriangleArrays, 5f)]  // an upright quad at x = 0
    [InlineData(Target.EngineMesh, 5f)]
    public void Ray_casts_see_each_collider_kind_at_its_size(Target target, float distance)
    {
        var o = new SceneObject("target");
        // Each case puts a surface across the ray that comes from x = 5 towards -X, so the
        // distance is 5 minus the x of that surface.
        switch (target)
        {
            case Target.ScaledBox:
                o.AddComponent<BoxCollider>();
                o.Transform.LocalScale = new Vector3(4, 1, 1);
                break;
            case Target.OffsetSphere:
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = 1;
                sphere.Center = new Vector3(1.5f, 0, 0);
                break;
            case Target.CapsuleAlongX:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Direction = CapsuleDirection.X;
                capsule.Height = 4;
                break;
            case Target.TriangleArrays:
                o.AddComponent<MeshCollider>().SetTriangles(UprightQuad, QuadFacingPlusX);
                break;
            case Target.EngineMesh:
                // The same quad as in the case above, but supplied through a Mesh, so both ways in
                // must agree.
                o.AddComponent<MeshCollider>().Mesh = new Mesh("quad") { Vertices = UprightQuad, Triangles = QuadFacingPlusX };
                break;
        }

        // a ray right along the edge two triangles share may slip between them: aim off the quad's diagonal
        var origin = target is Target.TriangleArrays or Target.EngineMesh ? new Vector3(5, 0.2f, 0.1f) : new Vector3(5, 0, 0);
        Assert.True(Engine.Physics.Physics.Raycast(origin, -Vector3.UnitX, out var hit));
        Assert.Equal(distance, hit.Distance, 0.01f);
        Assert.Equal(Vector3.UnitX, hit.Normal, new VectorComparer(1e-3f));
    }

    [Fact]
    public void A_mesh_collider_follows_edits_to_its_mesh_and_bears_a_body()
    {
        var mesh = new Mesh("ground")
        {
            Vertices = [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        new SceneObject("ground").AddComponent<MeshCollider>().Mesh = mesh;
        var ball = Ball(new Vector3(0, 2, 0));

        // Two seconds, enough to fall from 2 and rest with the centre one radius above the ground.
        Step(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);

        var lowered = mesh.Vertices;
        for (var i = 0; i < lowered.Length; i++) lowered[i].Y = -3;
        // The loop writes into the array in place and never assigns Vertices again, so this call
        // is what announces the edit. It has to come after the last write.
        mesh.MarkChanged();
        Step(100);

        // Ground at -3 plus the radius of 0.5; the ball must leave its rest and follow the surface
        // down.
        Assert.Equal(-2.5f, ball.Transform.Position.Y, 0.02f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Bad_triangle_data_is_refused()
    {
        var collider = new SceneObject("mesh").AddComponent<MeshCollider>();

        // Two indices don't make a whole triangle. In the next call the count is right, but index
        // 4 lies past the four vertices, 0 to 3.
        Assert.Throws<ArgumentException>(() => collider.SetTriangles(UprightQuad, [0, 1]));
        Assert.Throws<ArgumentException>(() => collider.SetTriangles(UprightQuad, [0, 1, 4]));
    }

    /// <summary>
    /// A 2 × 2 square in the plane x = 0. Corners 0 and 2 are shared by both triangles, so the
    /// diagonal runs along y = z; a ray at y = 0.2, z = 0.1 misses it.
    /// </summary>
    private static readonly Vector3[] UprightQuad = [new(0, -1, -1), new(0, 1, -1), new(0, 1, 1), new(0, -1, 1)];

    // clockwise seen from +X, the side it faces
    private static readonly int[] QuadFacingPlusX = [0, 1, 2, 0, 2, 3];

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// A constant keeps the hash consistent with equality by distance, where two vectors can be
        /// equal without being identical.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
