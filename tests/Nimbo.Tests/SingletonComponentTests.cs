/*
 * Tests two singleton bases: one for components on scene objects and one for plain classes. The
 * registration is static and outlives a host, so both component tests destroy the registered
 * object and run a frame before their host is disposed.
 */
using Engine;

namespace Nimbo.Tests;

public class SingletonComponentTests
{
    private sealed class Registry : SingletonComponent<Registry>;

    /// <summary>
    /// A new folder name for each host keeps stored data from passing between tests.
    /// </summary>
    private static GameHost NewHost() =>
        new(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "nimbo-tests", Guid.NewGuid().ToString("N")), EchoLog = false });

    [Fact]
    public void The_first_created_is_registered_and_destroying_it_empties_the_registration()
    {
        using var host = NewHost();
        var first = new SceneObject("a").AddComponent<Registry>();
        var second = new SceneObject("b").AddComponent<Registry>();
        Assert.Same(first, Registry.Instance);

        // The unregistered copy goes first, to show that its destruction leaves the registration
        // of the first one alone.
        SceneObject.Destroy(second.SceneObject);
        host.RunFrames(1);
        Assert.Same(first, Registry.Instance);

        SceneObject.Destroy(first.SceneObject);
        host.RunFrames(1);
        Assert.Null(Registry.Instance);
    }

    [Fact]
    public void CreateInstance_makes_one_survivor_named_after_the_type()
    {
        using var host = NewHost();
        Registry.CreateInstance();
        var created = Registry.Instance!;
        // With an instance already present, the second call must keep it and not replace it.
        Registry.CreateInstance();
        Assert.Same(created, Registry.Instance);
        Assert.Equal(typeof(Registry).FullName, created.SceneObject.Name);
        Assert.Equal("DontDestroyOnLoad", created.SceneObject.Scene.Name);
        SceneObject.Destroy(created.SceneObject);
        host.RunFrames(1);
    }

    [Fact]
    public void SingletonClass_creates_its_instance_once()
    {
        Assert.Same(Counter.Instance, Counter.Instance);
    }

    private sealed class Counter : SingletonClass<Counter>;
}
