/*
 * Plays the showcase scene in a GameHost for about 21 seconds of game time and checks its effects
 * at set moments. The test is one timeline at 60 frames a second: each RunFrames goes on from the
 * last, so changing one step moves every later check. Camera blend, painting, burst and cleaning
 * are read from components found by object name.
 */
using Engine;
using Engine.Cameras;
using Engine.Effects;
using Engine.Scenes;
using Zandor.Desktop.Showcase;

namespace Zandor.Desktop.Tests;

public sealed class ShowcaseEffectsTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_effects_corner_blends_in_bursts_shakes_paints_and_cleans_up_after_itself()
    {
        using var host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false });
        ShowcaseScene.Register();
        host.Start(ShowcaseScene.Name);
        host.RunFrames(3);
        var root = SceneManager.ActiveScene.RootObjects;
        var brain = root.Single(o => o.Name == "Main Camera").GetComponent<CameraBrain>()!;
        var canvas = root.Single(o => o.Name == "Paint Pad").GetComponent<PaintCanvas>()!;
        var sparks = root.Single(o => o.Name == "Sparks").GetComponent<ParticleSystem>()!;
        Assert.Equal("Main View", brain.ActiveVirtualCamera!.Name);

        // With the three frames above this makes 543 frames, or 9.05 s.
        host.RunFrames(60 * 9); // 9 s: blending over
        Assert.Equal("Effects View", brain.ActiveVirtualCamera!.Name);
        Assert.True(brain.IsBlending);
        // The corner pixel stands for the unpainted colour in every later count, so the paint must
        // not reach it.
        var blank = canvas.Texture.GetPixel(0, 0);
        Assert.Contains(Pixels(canvas), c => c != blank);

        var shaken = false;
        // Stepping one frame at a time catches the shake as it begins; 543 + 70 = 613 frames reach
        // just past the burst at frame 600.
        for (var i = 0; i < 70 && !shaken; i++) // the first burst is at 10 s
        {
            host.RunFrames(1);
            // The brain's State is the camera position without the shake, so any difference from
            // the transform is the shake.
            shaken = brain.Transform.Position != brain.State.Position;
        }
        Assert.True(shaken, "a burst shakes the camera");
        Assert.True(sparks.ParticleCount > 50);
        Assert.InRange(root.Count(o => o.Name == "Dust Puff"), 1, 3); // each puff destroys itself

        host.RunFrames(60 * 9); // 19 s: back on the main view
        Assert.Equal("Main View", brain.ActiveVirtualCamera!.Name);
        var painted = Pixels(canvas).Count(c => c != blank);
        host.RunFrames(60 * 2); // cleaned at 20 s; the blob walks on painting
        // The upper limit shows that the pad was cleaned, the lower one that painting went on:
        // with 500 painted samples before, 1 to 100 may be left.
        Assert.InRange(Pixels(canvas).Count(c => c != blank), 1, painted / 5);
    }

    /// <summary>
    /// Samples every second pixel in both directions, about a quarter of them, which is enough for
    /// comparing counts taken the same way.
    /// </summary>
    private static IEnumerable<Color> Pixels(PaintCanvas canvas)
    {
        for (var y = 0; y < canvas.Height; y += 2)
            for (var x = 0; x < canvas.Width; x += 2) yield return canvas.Texture.GetPixel(x, y);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
