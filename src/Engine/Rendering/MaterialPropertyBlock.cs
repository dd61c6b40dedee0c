/*
 * Holds float, colour and texture overrides in three dictionaries keyed by property id. The string
 * overloads turn a name into its id through ShaderProperty.ToId, so both forms reach the same
 * entry. The TryGet methods report whether an override exists, and a block can be refilled through
 * Clear or CopyFrom.
 */
namespace Engine.Rendering;

/// <summary>Per-renderer overrides of material properties; the shared material is left untouched.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, float> floats = [];
    private readonly Dictionary<int, Color> colors = [];
    private readonly Dictionary<int, Texture2D?> textures = [];

    public bool IsEmpty => floats.Count == 0 && colors.Count == 0 && textures.Count == 0;

    public void SetFloat(string name, float value) => floats[ShaderProperty.ToId(name)] = value;

    public void SetFloat(int id, float value) => floats[id] = value;

    /// <summary>
    /// An unset id gives 0, the same as a stored 0; TryGetFloat tells the two apart.
    /// </summary>
    public float GetFloat(int id) => floats.GetValueOrDefault(id);

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public bool TryGetFloat(int id, out float value) => floats.TryGetValue(id, out value);

    public void SetColor(string name, Color value) => colors[ShaderProperty.ToId(name)] = value;

    public void SetColor(int id, Color value) => colors[id] = value;

    public bool TryGetColor(int id, out Color value) => colors.TryGetValue(id, out value);

    /// <summary>
    /// Null is stored as an entry too: IsEmpty becomes false and TryGetTexture returns true with a
    /// null value.
    /// </summary>
    public void SetTexture(int id, Texture2D? value) => textures[id] = value;

    public void SetTexture(string name, Texture2D? value) => textures[ShaderProperty.ToId(name)] = value;

    public bool TryGetTexture(int id, out Texture2D? value) => textures.TryGetValue(id, out value);

    public void Clear()
    {
        floats.Clear();
        colors.Clear();
        textures.Clear();
    }

    /// <summary>Copies <paramref name="source"/> into this block without allocating once its keys exist.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        // Drops keys that source lacks; the dictionaries keep their capacity, so refilling them
        // need not allocate.
        Clear();
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }
}
