namespace Engine.Rendering;

/// <summary>
/// GLSL 330 pieces that every surface shader of the engine and the game needs alike, pasted into a
/// shader's source where its functions are declared (see <see cref="ShaderLibrary"/> for the uniforms
/// the renderer sets). Both expect <c>fragPosition</c> (world) and <c>uniform vec3 _CameraPosition;</c>
/// declared before them.
/// </summary>
public static class ShaderChunks
{
    /// <summary>The most lights the renderer passes on: the length of the light arrays in <see cref="Lights"/>.</summary>
    public const int MaxLights = 4;

    /// <summary>
    /// The scene's ambient light and lights, and <c>vec3 lightDirection(int i, out float reach)</c>:
    /// the unit vector from the fragment towards light <c>i</c>, with how much of it reaches the
    /// fragment (1 for a directional light; a point light fades out, squared, at its range).
    /// </summary>
    public const string Lights = """
        uniform vec3 _AmbientLight;
        uniform int _LightCount;
        uniform vec4 _LightVectors[4];
        uniform vec4 _LightColors[4];
        vec3 lightDirection(int i, out float reach)
        {
            reach = 1.0;
            if (_LightVectors[i].w == 0.0) return -normalize(_LightVectors[i].xyz);
            vec3 d = _LightVectors[i].xyz - fragPosition;
            float dist = length(d);
            reach = clamp(1.0 - dist / max(_LightColors[i].a, 1e-4), 0.0, 1.0);
            reach *= reach;
            return d / max(dist, 1e-4);
        }
        """;

    /// <summary>The scene's linear fog by the distance from the camera: <c>vec3 applyFog(vec3 color)</c>.</summary>
    public const string Fog = """
        uniform vec4 _FogColor;
        uniform vec3 _FogRange;
        vec3 applyFog(vec3 color)
        {
            if (_FogRange.x <= 0.5) return color;
            float fog = clamp((length(_CameraPosition - fragPosition) - _FogRange.y) / max(_FogRange.z - _FogRange.y, 1e-4), 0.0, 1.0);
            return mix(color, _FogColor.rgb, fog);
        }
        """;
}
