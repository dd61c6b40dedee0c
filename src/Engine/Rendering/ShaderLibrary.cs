using System.Diagnostics.CodeAnalysis;

namespace Engine.Rendering;

/// <summary>
/// Shaders written by the game, as GLSL 330 source text under a name that materials use in
/// <see cref="Material.Shader"/>. The backend compiles them on first use (and again after a new
/// registration under the same name). What a shader gets:
/// <list type="bullet">
/// <item>attributes <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c>, <c>vertexColor</c>;</item>
/// <item>matrices <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>, <c>matView</c>, <c>matProjection</c> (world space is the engine's);</item>
/// <item>scene uniforms <c>_CameraPosition</c> (vec3), <c>_AmbientLight</c> (vec3), <c>_LightCount</c> (int),
/// <c>_LightVectors[4]</c> (vec4: xyz the direction a directional light shines with w = 0, or a point light's position with w = 1),
/// <c>_LightColors[4]</c> (vec4: rgb colour × intensity, a the range), <c>_FogColor</c> (vec4),
/// <c>_FogRange</c> (vec3: enabled, start, end), <c>_Time</c> (float seconds);</item>
/// <item>every <c>uniform float</c>, <c>vec3</c>, <c>vec4</c> or <c>sampler2D</c> named like a material property
/// (e.g. <c>_Rate</c>, <c>_Color</c>, <c>_MainTex</c>), with the renderer's property block winning over the material.
/// A property neither sets takes the uniform's initialiser (<c>uniform float _Alpha = 1.0;</c>), else zero, or white for a sampler.</item>
/// </list>
/// The standard vertex shader passes <c>fragPosition</c> (world), <c>fragTexCoord</c>, <c>fragNormal</c> (world)
/// and <c>fragColor</c> to the fragment shader; write <c>finalColor</c>.
/// <see cref="ShaderChunks"/> holds the lighting and fog code the built-in shaders use, to paste in.
/// </summary>
public static class ShaderLibrary
{
    private static readonly Dictionary<string, ShaderSource> sources = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => sources.Keys;

    /// <summary>Adds or replaces the shader called <paramref name="name"/>.</summary>
    public static ShaderSource Register(string name, string? vertexSource, string fragmentSource)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A shader needs a name.", nameof(name));
        if (name is Shaders.Lit or Shaders.Unlit) throw new ArgumentException($"\"{name}\" is a built-in shader and cannot be replaced.", nameof(name));
        if (string.IsNullOrWhiteSpace(fragmentSource)) throw new ArgumentException($"Shader \"{name}\" has no fragment source.", nameof(fragmentSource));
        if (vertexSource != null && string.IsNullOrWhiteSpace(vertexSource))
            throw new ArgumentException($"Shader \"{name}\" has an empty vertex source; pass null for the standard one.", nameof(vertexSource));
        var source = new ShaderSource(name, vertexSource, fragmentSource);
        sources[name] = source;
        return source;
    }

    public static bool TryGet(string name, [NotNullWhen(true)] out ShaderSource? source) => sources.TryGetValue(name, out source);

    public static bool Contains(string name) => sources.ContainsKey(name);

    internal static void Reset() => sources.Clear();
}
