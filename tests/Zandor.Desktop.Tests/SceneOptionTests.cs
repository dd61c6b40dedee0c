/*
 * Checks how the program chooses what to show and where. Two tests go through the command line
 * with ProgramRun, one asking for a scene by name and one asking for a window with no display. The
 * third builds a GameHost itself, because it has to look at live renderers, lights and meshes,
 * which a finished run no longer offers. All of them write to a data folder that Dispose removes.
 */
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Zandor.Samples.Showcase;

namespace Zandor.Desktop.Tests;

public sealed class SceneOptionTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_showcase_runs_headless_when_asked_for_by_name()
    {
        var run = ProgramRun.Of("--headless", "--scene", "Showcase", "--frames", "30", "--data-dir", dataDirectory);

        Assert.Equal((0, ""), (run.ExitCode, run.Out));
        Assert.Contains("Scene \"Showcase\" loaded", File.ReadAllText(Path.Combine(dataDirectory, "player.log")));
    }

    [Fact]
    public void Without_a_display_the_window_is_not_attempted_and_one_line_says_what_to_do()
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block, even after a failed assertion. Otherwise later window tests
        // would find no display.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            // Leaving out --headless is what asks for a window here. Both display variables must
            // be unset, as either could point to a display.
            var run = ProgramRun.Of("--frames", "3", "--data-dir", dataDirectory);

            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.ErrorLines);
            Assert.Contains("no display found", line);
            Assert.Contains("--headless", line);
            Assert.Contains("xvfb-run", line);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    [Fact]
    public void The_showcase_holds_every_shape_a_textured_and_a_transparent_material_a_moving_mesh_and_aberration()
    {
        // The host is disposed at the end of the method, before the test class's Dispose deletes
        // the folder it works in.
        using var host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false });
        // The scene is registered before the host is started with its name.
        ShowcaseScene.Register();
        host.Start(ShowcaseScene.Name);
        host.RunFrames(3);

        var renderers = Renderer.All.OfType<MeshRenderer>().ToList();
        var meshes = renderers.Select(r => r.Mesh!.Name).ToHashSet();
        // Assert.Superset takes the expected set first: the scene must hold at least these five
        // shapes and may hold others, such as the blob below.
        Assert.Superset(new HashSet<string> { "Cube", "Sphere", "Capsule", "Cylinder", "Plane" }, meshes);
        Assert.Contains(renderers, r => r.SharedMaterial!.MainTexture != null && r.SharedMaterial.Shader == Shaders.Lit);
        Assert.Contains(renderers, r => r.SharedMaterial!.IsTransparent && r.SharedMaterial.Shader == Shaders.Lit);
        Assert.True(renderers.Select(r => r.SharedMaterial!.Color).Distinct().Count() >= 5);
        Assert.NotNull(Camera.Main);
        Assert.Contains(Light.All, l => l.Type == LightType.Directional);
        Assert.True(PostProcessVolume.Evaluate().ChromaticAberration >= 0.3f);

        // Single throws unless exactly one renderer carries this mesh, so the mesh's name is part
        // of what the test relies on.
        var blob = renderers.Single(r => r.Mesh!.Name == "Wobble blob").Mesh!;
        var (version, first) = (blob.Version, blob.Vertices[0]);
        host.RunFrames(1);
        // Both must change within one frame: the version number shows that the mesh was marked as
        // changed, the first vertex that its shape really moved.
        Assert.True(blob.Version > version && blob.Vertices[0] != first, "the blob's vertices move every frame");
        Assert.Equal(ShowcaseScene.Name, SceneManager.ActiveScene.Name);
    }

    public void Dispose()
    {
        // the analytics stand-in's dependency check may still be writing its record from its own thread
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
