/*
 * Checks the registry of custom shaders: lookup by name, replacement, and refusal of bad input.
 * The registry is static, so entries last from one call to the next until Restart clears them.
 */
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public sealed class ShaderLibraryTests : EngineTest
{
    private const string Fragment = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }";

    [Fact]
    public void A_registered_shader_is_found_by_name_and_a_new_registration_replaces_it()
    {
        var first = ShaderLibrary.Register("Blob", null, Fragment);
        Assert.True(ShaderLibrary.TryGet("Blob", out var found));
        Assert.Same(first, found);
        Assert.Null(found.VertexSource);

        var second = ShaderLibrary.Register("Blob", "#version 330\nvoid main() {}", Fragment);
        Assert.True(ShaderLibrary.TryGet("Blob", out found));
        Assert.Same(second, found);
        // Names are case-sensitive.
        Assert.False(ShaderLibrary.Contains("blob"));

        Restart();
        Assert.False(ShaderLibrary.Contains("Blob"));
    }

    [Theory]
    [InlineData("", null, Fragment, "name")]
    [InlineData("Lit", null, Fragment, "name")]
    [InlineData("Unlit", null, Fragment, "name")]
    [InlineData("Blob", null, " ", "fragmentSource")]
    [InlineData("Blob", "", Fragment, "vertexSource")]
    public void Bad_registrations_are_refused(string name, string? vertex, string fragment, string parameter)
    {
        // Assert.Throws accepts the exact type only, so a derived exception such as
        // ArgumentNullException would fail here.
        var e = Assert.Throws<ArgumentException>(() => ShaderLibrary.Register(name, vertex, fragment));
        Assert.Equal(parameter, e.ParamName);
        // A refused call must leave no entry. It also shows that Lit and Unlit are reserved
        // without being listed among the names.
        Assert.Empty(ShaderLibrary.Names);
    }
}
