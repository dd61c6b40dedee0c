using Engine;

namespace Nimbo;

/// <summary>Puts a scene object, and optionally the active objects below it, on a named render layer.</summary>
public static class ExtensionClass
{
    /// <summary>
    /// Moves the component's object to the layer named <paramref name="layerName"/>; with
    /// <paramref name="isRecursively"/>, it and every active object below it (switched-off objects,
    /// and what is below them, keep their layer). An unknown name changes nothing and throws.
    /// </summary>
    public static void SetLayer(this Component component, string layerName, bool isRecursively)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(layerName);
        var layer = Layers.NameToLayer(layerName);
        if (layer < 0) throw new ArgumentException($"No layer is named \"{layerName}\" in the layer table.", nameof(layerName));
        if (!isRecursively)
        {
            component.SceneObject.Layer = layer;
            return;
        }
        foreach (var transform in component.SceneObject.GetComponentsInChildren<Transform>()) transform.SceneObject.Layer = layer;
    }
}
