using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Full-picture passes after the 3D scene: chromatic aberration, then vignette. Only the effects
/// switched on run; each reads one target and writes the other.
/// </summary>
internal sealed class PostProcessChain : IDisposable
{
    private readonly Shader aberration;
    private readonly int aberrationIntensity;
    private readonly Shader vignette;
    private readonly int vignetteIntensity, vignetteSmoothness, vignetteColor;

    public PostProcessChain()
    {
        // a null vertex shader pairs the fragment shader with Raylib's default one (fragTexCoord, texture0)
        aberration = Load(BuiltInShaders.ChromaticAberrationFragment, "chromatic aberration");
        aberrationIntensity = RL.GetShaderLocation(aberration, "_Intensity");
        vignette = Load(BuiltInShaders.VignetteFragment, "vignette");
        vignetteIntensity = RL.GetShaderLocation(vignette, "_Intensity");
        vignetteSmoothness = RL.GetShaderLocation(vignette, "_Smoothness");
        vignetteColor = RL.GetShaderLocation(vignette, "_VignetteColor");
    }

    /// <summary>Runs the passes <paramref name="settings"/> switch on; returns the target that holds the result.</summary>
    public RenderTexture2D Apply(PostProcessSettings settings, RenderTargets targets)
    {
        var current = targets.Scene;
        if (settings.ChromaticAberration > 0)
        {
            RL.SetShaderValue(aberration, aberrationIntensity, settings.ChromaticAberration, ShaderUniformDataType.Float);
            current = Pass(aberration, current, Other(current, targets), targets);
        }
        if (settings.Vignette > 0)
        {
            RL.SetShaderValue(vignette, vignetteIntensity, settings.Vignette, ShaderUniformDataType.Float);
            RL.SetShaderValue(vignette, vignetteSmoothness, settings.VignetteSmoothness, ShaderUniformDataType.Float);
            RL.SetShaderValue(vignette, vignetteColor, settings.VignetteColor.ToVector4(), ShaderUniformDataType.Vec4);
            current = Pass(vignette, current, Other(current, targets), targets);
        }
        return current;
    }

    private static RenderTexture2D Other(RenderTexture2D current, RenderTargets targets) =>
        current.Id == targets.Scene.Id ? targets.Spare : targets.Scene;

    private static RenderTexture2D Pass(Shader shader, RenderTexture2D source, RenderTexture2D destination, RenderTargets targets)
    {
        RL.BeginTextureMode(destination);
        RL.BeginShaderMode(shader);
        // render textures are stored bottom row first: a negative source height keeps the picture upright
        RL.DrawTextureRec(source.Texture, new Rectangle(0, 0, targets.Width, -targets.Height), Vector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
        return destination;
    }

    private static Shader Load(string fragment, string what)
    {
        var shader = RL.LoadShaderFromMemory(null!, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The built-in {what} shader did not compile; see the log above.");
        return shader;
    }

    public void Dispose()
    {
        RL.UnloadShader(aberration);
        RL.UnloadShader(vignette);
    }
}
