namespace Engine.Rendering;

/// <summary>A light; directional lights shine along their object's +Z.</summary>
public sealed class Light : Component
{
    private static readonly List<Light> all = [];

    public static IReadOnlyList<Light> All => all;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    protected override void OnEnable() => all.Add(this);

    protected override void OnDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();
}
