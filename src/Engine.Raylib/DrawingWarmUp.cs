using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Does ahead, a step at a time, what a scene's first draws would otherwise do in their own frame:
/// compiles every registered material shader, and draws each material shader once in each way the
/// scene renderer draws (opaque and blended, with the white texture and with a smoothed one) into a
/// small target of the scene's formats, so the graphics driver builds its code for each there. A
/// software renderer spends several milliseconds on each; the first stage's first frames met them
/// all at once. Shaders registered after the warm-up has passed them are left to their first draw.
/// </summary>
internal sealed class DrawingWarmUp(ShaderCache shaders, SceneRenderer scene) : IDisposable
{
    private IEnumerator<bool>? steps;
    private RenderTexture2D target;
    private Raylib_cs.Texture2D smooth;
    private GpuMesh? triangle;

    public bool IsDone { get; private set; }

    /// <summary>Does the next step; once there is none left, or one fails (told once), frees what it drew with.</summary>
    public void Step()
    {
        if (IsDone) return;
        steps ??= Steps().GetEnumerator();
        try
        {
            if (steps.MoveNext()) return;
        }
        // practice only: what it could not draw is left to the first real draw
        catch (Exception e) { Debug.LogException(e, "drawing warm-up"); }
        IsDone = true;
        Dispose();
    }

    private IEnumerable<bool> Steps()
    {
        target = RL.LoadRenderTexture(8, 8);
        if (target.Id == 0) yield break;
        var image = RL.GenImageColor(2, 2, Raylib_cs.Color.White);
        smooth = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(smooth, TextureFilter.Bilinear);
        triangle = new GpuMesh();
        // one triangle over the whole target in clip space
        triangle.Sync(new EngineMesh("Warm-up")
        {
            Vertices = [new Vector3(-1, -1, 0), new Vector3(3, -1, 0), new Vector3(-1, 3, 0)],
            Triangles = [0, 1, 2],
        });
        yield return true;
        foreach (var name in ((string[])[Shaders.Lit, Shaders.Unlit, .. ShaderLibrary.Names]).Distinct())
        {
            var shader = shaders.Get(name);
            if (name is not (Shaders.Lit or Shaders.Unlit)) yield return true; // compiled just now
            foreach (var transparent in (bool[])[false, true])
                foreach (var texture in (Raylib_cs.Texture2D[])[SceneRenderer.WhiteTexture, smooth])
                {
                    RL.BeginTextureMode(target);
                    try { scene.DrawOnce(shader, triangle, transparent, texture); }
                    finally { RL.EndTextureMode(); }
                    yield return true;
                }
        }
    }

    public void Dispose()
    {
        triangle?.Dispose();
        triangle = null;
        if (smooth.Id != 0) RL.UnloadTexture(smooth);
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        smooth = default;
        target = default;
    }
}
