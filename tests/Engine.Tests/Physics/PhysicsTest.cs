using System.Numerics;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

/// <summary>Physics tests step frames of exactly one physics step each, and build the usual bodies.</summary>
public abstract class PhysicsTest : EngineTest
{
    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    protected void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) Host.Tick(Time.DefaultFixedDeltaTime);
    }

    /// <summary>A static 20 × 1 × 20 box whose top face is at y = 0.</summary>
    protected static BoxCollider Floor(string name = "floor")
    {
        var floor = new SceneObject(name).AddComponent<BoxCollider>();
        floor.Size = new Vector3(20, 1, 20);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        return floor;
    }

    protected static Rigidbody Ball(Vector3 position, string name = "ball", float radius = 0.5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    protected static Rigidbody Crate(Vector3 position, string name = "crate")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        return rb;
    }

    protected static BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "box")
    {
        var box = new SceneObject(name).AddComponent<BoxCollider>();
        box.Size = size;
        box.Transform.Position = position;
        return box;
    }
}
