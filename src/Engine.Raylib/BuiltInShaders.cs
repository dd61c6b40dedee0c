using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>The backend's own GLSL 330 shaders.</summary>
internal static class BuiltInShaders
{
    /// <summary>Passes world position, texture coordinates, world normal and vertex colour on.</summary>
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Half-Lambert diffuse, a soft Blinn-Phong highlight sharpened by _Glossiness, ambient and linear fog.</summary>
    public const string LitFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color = vec4(1.0);
        uniform float _Glossiness = 0.5;
        uniform float _Alpha = 1.0;
        uniform vec3 _CameraPosition;
        out vec4 finalColor;
        {{ShaderChunks.Lights}}
        {{ShaderChunks.Fog}}
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
            // the engine's front faces are OpenGL's back faces: light the side the camera sees
            vec3 n = normalize(fragNormal) * (gl_FrontFacing ? -1.0 : 1.0);
            vec3 v = normalize(_CameraPosition - fragPosition);
            float shininess = mix(4.0, 160.0, _Glossiness * _Glossiness);
            vec3 diffuse = vec3(0.0);
            vec3 specular = vec3(0.0);
            for (int i = 0; i < _LightCount; i++)
            {
                float reach;
                vec3 l = lightDirection(i, reach);
                float ndl = dot(n, l);
                float wrapped = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
                diffuse += _LightColors[i].rgb * wrapped * wrapped * reach;
                vec3 h = normalize(l + v);
                float lit = smoothstep(0.0, 0.15, ndl);
                specular += _LightColors[i].rgb * pow(max(dot(n, h), 0.0), shininess) * _Glossiness * lit * reach;
            }
            vec3 color = albedo.rgb * (_AmbientLight + diffuse) + specular * 0.6;
            finalColor = vec4(applyFog(color), albedo.a * _Alpha);
        }
        """;

    /// <summary>Colour × texture × vertex colour, with fog; no lighting.</summary>
    public const string UnlitFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color = vec4(1.0);
        uniform float _Alpha = 1.0;
        uniform vec3 _CameraPosition;
        out vec4 finalColor;
        {{ShaderChunks.Fog}}
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
            finalColor = vec4(applyFog(albedo.rgb), albedo.a * _Alpha);
        }
        """;

    /// <summary>Drawn for materials whose shader is unknown or failed to compile, so the fault shows.</summary>
    public const string ErrorFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0, 0.0, 1.0, 1.0); }
        """;

    /// <summary>
    /// The picture's one final pass: red and blue sampled apart along the line from the centre,
    /// further towards the edges (chromatic aberration), then the corners blended towards a colour
    /// (vignette). An effect at zero intensity costs no samples and leaves the picture as it is.
    /// </summary>
    public const string PostProcessFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Aberration;
        uniform float _Vignette;
        uniform float _Smoothness;
        uniform vec4 _VignetteColor;
        out vec4 finalColor;
        void main()
        {
            vec2 fromCentre = fragTexCoord - 0.5;
            vec3 color;
            if (_Aberration > 0.0)
            {
                vec2 offset = fromCentre * dot(fromCentre, fromCentre) * _Aberration * 0.12;
                color = vec3(texture(texture0, fragTexCoord - offset).r, texture(texture0, fragTexCoord).g,
                    texture(texture0, fragTexCoord + offset).b);
            }
            else color = texture(texture0, fragTexCoord).rgb;
            if (_Vignette > 0.0)
            {
                float edge = smoothstep(0.75 - _Smoothness, 0.75, length(fromCentre) * 1.2);
                color = mix(color, _VignetteColor.rgb, edge * _Vignette);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
