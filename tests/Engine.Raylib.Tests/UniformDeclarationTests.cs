/*
 * Checks that parsing a shader's sources finds the uniforms a material can set, in order of
 * appearance, with the vertex source before the fragment source.
 */
using System.Numerics;

namespace Engine.Raylib.Tests;

public sealed class UniformDeclarationTests
{
    [Fact]
    public void Material_uniforms_are_found_with_their_initial_values()
    {
        const string vertex = """
            #version 330
            uniform mat4 mvp;
            uniform float _Wobble = 0.25;
            """;
        const string fragment = """
            #version 330
            uniform sampler2D _MainTex;
            uniform highp float _Rate;
            uniform float _Alpha = 1.0f;
            uniform vec4 _Color = vec4(1.0);
            uniform vec3 _Rim = vec3(0.5, 0.25, 1);
            uniform vec4 _LightColors[4];
            uniform vec3 _CameraPosition;
            uniform int _Mode;
            uniform float _Wobble;
            // uniform float _Commented = 3.0;
            /* uniform vec4 _Hidden; */
            uniform float _Odd = sin(1.0);
            """;

        var found = UniformDeclaration.Parse(vertex, null, fragment);

        // _Wobble is listed once and keeps the vertex source's 0.25, though the fragment source
        // declares it again without a value. A float's value fills all four components, while a
        // vec3 leaves the last at 0. The sampler starts at one, and _Odd, whose initial value is a
        // function call, at zero. The matrix, array, camera position, int and commented-out
        // declarations must not appear.
        Assert.Equal(
        [
            new("_Wobble", UniformKind.Float, new Vector4(0.25f)),
            new("_MainTex", UniformKind.Sampler2D, Vector4.One),
            new("_Rate", UniformKind.Float, Vector4.Zero),
            new("_Alpha", UniformKind.Float, Vector4.One),
            new("_Color", UniformKind.Vec4, Vector4.One),
            new("_Rim", UniformKind.Vec3, new Vector4(0.5f, 0.25f, 1, 0)),
            new("_Odd", UniformKind.Float, Vector4.Zero),
        ], found);
    }
}
