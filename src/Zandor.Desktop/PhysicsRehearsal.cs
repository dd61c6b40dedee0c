using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zandor.Desktop;

/// <summary>
/// A few steps of a small physics world of its own (a floor, a wall, a falling sphere and box, a
/// ray cast), so the physics library's first steps in a stage (much of its code is generic and
/// compiled only for the types it meets) find its code compiled. It shares nothing with the game's world.
/// </summary>
public static class PhysicsRehearsal
{
    public static void Run()
    {
        var world = new World();
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(20, 1, 20));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            var wall = world.CreateRigidBody();
            wall.AddShape(new BoxShape(4, 2, 0.5f));
            wall.Position = new JVector(0, 1, 2);
            wall.MotionType = MotionType.Static;
            var sphere = world.CreateRigidBody();
            sphere.AddShape(new SphereShape(0.5f));
            sphere.Position = new JVector(0, 2, 0);
            sphere.Velocity = new JVector(0, 0, 3);
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(0.5f));
            box.Position = new JVector(1, 3, 0);
            for (var i = 0; i < 60; i++) world.Step(0.01f, multiThread: false);
            world.DynamicTree.RayCast(new JVector(0, 5, 0), -JVector.UnitY, null, null, out _, out _, out _);
        }
        finally { world.Clear(); }
    }
}
