using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The one full-picture pass after the 3D scene: copies the scene's target into a rectangle of the
/// current target (the window, or a capture target), scaled, with chromatic aberration and
/// vignette applied on the way.
/// </summary>
internal sealed class PostProcessPass : IDisposable
{
    private readonly Shader shader;
    private readonly int aberration, vignette, smoothness, vignetteColor;

    public PostProcessPass()
    {
        // a null vertex shader pairs the fragment shader with Raylib's default one (fragTexCoord, texture0)
        shader = RL.LoadShaderFromMemory(null!, BuiltInShaders.PostProcessFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The built-in post-processing shader did not compile; see the log above.");
        aberration = RL.GetShaderLocation(shader, "_Aberration");
        vignette = RL.GetShaderLocation(shader, "_Vignette");
        smoothness = RL.GetShaderLocation(shader, "_Smoothness");
        vignetteColor = RL.GetShaderLocation(shader, "_VignetteColor");
    }

    /// <summary>Draws <paramref name="scene"/> into <paramref name="destination"/> of the current target with <paramref name="settings"/>' effects.</summary>
    public void Draw(PostProcessSettings settings, RenderTexture2D scene, Rectangle destination)
    {
        RL.SetShaderValue(shader, aberration, MathF.Max(settings.ChromaticAberration, 0), ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, vignette, MathF.Max(settings.Vignette, 0), ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, smoothness, settings.VignetteSmoothness, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, vignetteColor, settings.VignetteColor.ToVector4(), ShaderUniformDataType.Vec4);
        // the picture's colours are final; its alpha (lowered where glass was drawn) must not blend it again
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(shader);
        // render textures are stored bottom row first: a negative source height keeps the picture upright
        RL.DrawTexturePro(scene.Texture, new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height), destination,
            Vector2.Zero, 0, Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => RL.UnloadShader(shader);
}
