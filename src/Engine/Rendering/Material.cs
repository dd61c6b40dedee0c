namespace Engine.Rendering;

/// <summary>
/// A shader by name with its properties: the main colour and texture, and named float, colour and
/// texture properties such as "_Rate" or "_Alpha". Renderers share a material unless they copy it.
/// The float "_Cull" picks the faces drawn: 2 the front (the default), 1 the back, 0 both.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<int, float> floats = [];
    private readonly Dictionary<int, Color> colors = [];
    private readonly Dictionary<int, Texture2D?> textures = [];

    public Material(string shader = Shaders.Lit, string name = "")
    {
        Shader = shader;
        Name = name.Length > 0 ? name : shader;
    }

    /// <summary>Copies the shader and every property.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name + " (Instance)";
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }

    public string Name { get; set; }

    /// <summary>The shader's name; see <see cref="Shaders"/>.</summary>
    public string Shader { get; set; }

    /// <summary>Materials at 3000 and above are transparent: drawn after opaque ones, sorted back to front, blended by alpha, without writing depth.</summary>
    public int RenderQueue { get; set; } = 2000;

    public bool IsTransparent => RenderQueue >= 3000;

    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(ShaderProperty.MainTex);
        set => SetTexture(ShaderProperty.MainTex, value);
    }

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    public void SetFloat(int id, float value) => floats[id] = value;

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public float GetFloat(int id) => floats.GetValueOrDefault(id);

    public bool HasFloat(int id) => floats.ContainsKey(id);

    public bool TryGetFloat(int id, out float value) => floats.TryGetValue(id, out value);

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Color value) => colors[id] = value;

    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public Color GetColor(int id) => colors.TryGetValue(id, out var c) ? c : Color.White;

    public bool HasColor(int id) => colors.ContainsKey(id);

    public bool TryGetColor(int id, out Color value) => colors.TryGetValue(id, out value);

    public void SetTexture(string name, Texture2D? value) => SetTexture(ShaderProperty.ToId(name), value);

    public void SetTexture(int id, Texture2D? value) => textures[id] = value;

    public Texture2D? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));

    public Texture2D? GetTexture(int id) => textures.GetValueOrDefault(id);

    public bool TryGetTexture(int id, out Texture2D? value) => textures.TryGetValue(id, out value);

    public IReadOnlyDictionary<int, float> Floats => floats;

    public IReadOnlyDictionary<int, Color> Colors => colors;

    public IReadOnlyDictionary<int, Texture2D?> Textures => textures;

    public override string ToString() => Name;
}
