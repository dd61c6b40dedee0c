namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn in 3D. Holds the shared material (or a private copy once
/// <see cref="Material"/> is read) and an optional property block of per-renderer overrides.
/// Enabled renderers register in <see cref="All"/>, which the backend walks.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> all = [];
    private readonly MaterialPropertyBlock block = new();
    private Material? sharedMaterial;
    private bool ownsMaterial;

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> All => all;

    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own copy of the material, made on first access; changes affect only this renderer.</summary>
    public Material? Material
    {
        get
        {
            if (sharedMaterial != null && !ownsMaterial)
            {
                sharedMaterial = new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Overrides drawn on top of the material; empty when none were set.</summary>
    public MaterialPropertyBlock PropertyBlock => block;

    public bool HasPropertyBlock => !block.IsEmpty;

    public bool CastShadows { get; set; } = true;

    /// <summary>Copies the current overrides into <paramref name="destination"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination) => destination.CopyFrom(block);

    /// <summary>Replaces the overrides with a copy of <paramref name="source"/> (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? source)
    {
        if (source == null) block.Clear();
        else if (!ReferenceEquals(source, block)) block.CopyFrom(source);
    }

    protected override void OnEnable() => all.Add(this);

    protected override void OnDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();
}
