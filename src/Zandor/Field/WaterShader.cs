/*
 * Registers a fragment shader that computes the water from position and time alone, with no
 * texture. Three sine waves over x and z, moving with _Time, give both the height that decides the
 * foam and the tilt of the normal that catches the light. Because the pattern follows fragPosition
 * and not the texture coordinates, its ripples don't stretch with a piece's length.
 */
using Engine.Rendering;

namespace Zandor;

/// <summary>The stages' water: a translucent surface with moving ripples, glints and foam crests.</summary>
public static class WaterShader
{
    public const string Name = "Zandor/Water";

    public static void Register() => ShaderLibrary.Register(Name, null, Fragment);

    /// <summary>
    /// In this raw string only double braces insert C# text; single ones are GLSL. wave peaks at
    /// 1.25, and foam sets in at 0.85 and is full at 1.1, where it lifts the default alpha from 0.6
    /// to 0.9. Lights with a non-zero w are skipped.
    /// </summary>
    private const string Fragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 _Color = vec4(0.3, 0.65, 0.95, 0.6);
        uniform float _Alpha = 1.0;
        uniform float _Time;
        uniform vec3 _CameraPosition;
        out vec4 finalColor;
        {{ShaderChunks.Lights}}
        {{ShaderChunks.Fog}}
        void main()
        {
            vec2 p = fragPosition.xz;
            float a = p.x * 3.1 + _Time * 1.7;
            float b = p.y * 2.3 - _Time * 2.1;
            float c = (p.x + p.y) * 4.7 + _Time * 2.9;
            float wave = 0.5 * sin(a) + 0.5 * sin(b) + 0.25 * sin(c);
            vec3 n = normalize(vec3(0.18 * cos(a) + 0.08 * cos(c), 1.0, 0.18 * cos(b) + 0.08 * cos(c)));
            vec3 v = normalize(_CameraPosition - fragPosition);
            vec3 diffuse = vec3(0.0);
            vec3 glint = vec3(0.0);
            for (int i = 0; i < _LightCount; i++)
            {
                if (_LightVectors[i].w != 0.0) continue;
                vec3 l = -normalize(_LightVectors[i].xyz);
                diffuse += _LightColors[i].rgb * clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0);
                glint += _LightColors[i].rgb * pow(max(dot(n, normalize(l + v)), 0.0), 90.0);
            }
            vec3 color = _Color.rgb * (_AmbientLight + diffuse) + glint * 0.9;
            float foam = smoothstep(0.85, 1.1, wave);
            color = mix(color, vec3(0.92, 0.97, 1.0), foam * 0.6);
            finalColor = vec4(applyFog(color), clamp(_Color.a + foam * 0.3, 0.0, 1.0) * _Alpha);
        }
        """;
}
