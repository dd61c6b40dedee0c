namespace Engine.UI;

/// <summary>Clips the drawing and the pointer hits of its children to its own rectangle (screen aligned).</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;
}
