namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. <see cref="Color"/> is the authored colour; <see cref="Tint"/>
/// is set by controls for their hover/press transitions and multiplies it when drawn.
/// A graphic with <see cref="RaycastTarget"/> set catches pointers over its rectangle.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/> when drawn; controls use it for state transitions.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    public RectTransform RectTransform =>
        rectTransform is { IsDestroyed: false } r ? r : rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas this graphic draws on (the nearest enabled canvas above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    protected override void Awake() => _ = RectTransform;
}
