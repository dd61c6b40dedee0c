namespace Engine;

/// <summary>The engine's test for "still there": false for null and for destroyed objects.</summary>
public static class ObjectExtensions
{
    public static bool Exists(this SceneObject? target) => target is { IsDestroyed: false };

    public static bool Exists(this Component? target) => target is { IsDestroyed: false };
}
