namespace Engine.Rendering;

/// <summary>
/// A perspective (or orthographic) view from its object's transform, looking along +Z.
/// Enabled cameras draw in order of <see cref="Depth"/>; the lowest is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> all = [];

    public static IReadOnlyList<Camera> All => all;

    /// <summary>The enabled camera with the lowest depth tagged "MainCamera", else the lowest depth.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (best == null || (c.CompareTag("MainCamera") && !best.CompareTag("MainCamera")) ||
                    (c.CompareTag("MainCamera") == best.CompareTag("MainCamera") && c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical size of the view in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public float Depth { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.AllMask;

    protected override void OnEnable() => all.Add(this);

    protected override void OnDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();
}
