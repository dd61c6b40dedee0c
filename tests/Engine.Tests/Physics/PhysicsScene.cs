using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless host that runs one physics step per frame, with builders for the usual bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "engine-physics-" + Guid.NewGuid().ToString("N"));

    public PhysicsScene()
    {
        Host = new GameHost(new GameHostOptions { DataDirectory = directory, EchoLog = false, FrameDelta = Time.DefaultFixedDeltaTime });
        Debug.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Error) Errors.Add(entry.Message);
        };
    }

    public GameHost Host { get; }

    /// <summary>Errors and exceptions written to the engine's console.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Step(int steps = 1) => Host.RunFrames(steps);

    /// <summary>A static 20 × 1 × 20 box whose top face is at y = 0.</summary>
    public static BoxCollider Floor(string name = "floor")
    {
        var floor = new SceneObject(name).AddComponent<BoxCollider>();
        floor.Size = new Vector3(20, 1, 20);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        return floor;
    }

    public static Rigidbody Ball(Vector3 position, string name = "ball", float radius = 0.5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    public static Rigidbody Crate(Vector3 position, string name = "crate")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        return rb;
    }

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "box")
    {
        var box = new SceneObject(name).AddComponent<BoxCollider>();
        box.Size = size;
        box.Transform.Position = position;
        return box;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(directory, true); }
        catch (IOException) { }
    }
}
