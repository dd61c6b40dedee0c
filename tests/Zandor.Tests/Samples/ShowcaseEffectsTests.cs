/*
 * Plays the showcase scene for about 21 seconds, frame by frame, and checks its timed effects in
 * one pass. The frame counts follow the scene's own schedule at 60 frames a second: a camera blend
 * at 9 s, the ball's drop at 10.5 s, the main view again by 19 s and a clean-up at 20 s. Later
 * checks compare with block positions and a blank colour captured earlier, so the steps cannot be
 * reordered.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Effects;
using Engine.Scenes;
using Zandor.Samples.Showcase;

namespace Zandor.Tests.Samples;

public sealed class ShowcaseEffectsTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_effects_corner_blends_in_scatters_the_blocks_bursts_shakes_paints_and_cleans_up_after_itself()
    {
        using var host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false });
        ShowcaseScene.Register();
        host.Start(ShowcaseScene.Name);
        host.RunFrames(3);
        // The dust puffs counted further down appear only after this line, so the count relies on
        // this list showing objects added later.
        var root = SceneManager.ActiveScene.RootObjects;
        var brain = root.Single(o => o.Name == "Main Camera").GetComponent<CameraBrain>()!;
        var canvas = root.Single(o => o.Name == "Paint Pad").GetComponent<PaintCanvas>()!;
        var sparks = root.Single(o => o.Name == "Sparks").GetComponent<ParticleSystem>()!;
        Assert.Equal("Main View", brain.ActiveVirtualCamera!.Name);
        var blocks = root.Where(o => o.Name.StartsWith("Block ", StringComparison.Ordinal)).Select(o => o.Transform).ToArray();
        // The positions must be copied now: without ToArray the query would read the moving blocks
        // again and each distance would be zero.
        var stacked = blocks.Select(b => b.Position).ToArray();
        // Being the largest distance, a value above 0.5 proves that at least one block flew, and a
        // value below 0.05 proves that all of them are back.
        float FarthestFromTheStack() => blocks.Select((b, i) => Vector3.Distance(stacked[i], b.Position)).Max();

        host.RunFrames(60 * 9); // 9 s: blending over
        Assert.Equal("Effects View", brain.ActiveVirtualCamera!.Name);
        Assert.True(brain.IsBlending);
        var blank = canvas.Texture.GetPixel(0, 0);
        Assert.Contains(Pixels(canvas), c => c != blank);

        var shaken = false;
        for (var i = 0; i < 180 && !shaken; i++) // the ball drops at 10.5 s
        {
            host.RunFrames(1);
            // A shake shows as the camera's transform standing away from the position held in the
            // brain's state.
            shaken = brain.Transform.Position != brain.State.Position;
        }
        Assert.True(shaken, "the ball's hit shakes the camera");
        Assert.True(sparks.ParticleCount > 50);
        host.RunFrames(60);
        // which block flies depends on the contact order the physics settles on, not only on the drop
        Assert.True(FarthestFromTheStack() > 0.5f, "the ball knocks the stack apart");
        Assert.InRange(root.Count(o => o.Name == "Dust Puff"), 1, 3); // each puff destroys itself

        host.RunFrames(60 * 7); // 19 s: back on the main view
        Assert.Equal("Main View", brain.ActiveVirtualCamera!.Name);
        var painted = Pixels(canvas).Count(c => c != blank);
        host.RunFrames(60 * 2); // cleaned at 20 s; the blob walks on painting
        // At least one sample must differ because painting goes on after the wipe. With 500
        // painted samples before it, at most 100 may remain.
        Assert.InRange(Pixels(canvas).Count(c => c != blank), 1, painted / 5);
        Assert.True(FarthestFromTheStack() < 0.05f, "the blocks are stacked again");
    }

    /// <summary>
    /// Reads every second pixel in both directions, about a quarter of the canvas, so its counts
    /// only make sense against each other.
    /// </summary>
    private static IEnumerable<Color> Pixels(PaintCanvas canvas)
    {
        for (var y = 0; y < canvas.Height; y += 2)
            for (var x = 0; x < canvas.Width; x += 2) yield return canvas.Texture.GetPixel(x, y);
    }

    public void Dispose()
    {
        // The test's using has already closed the host, and a folder that was never created is no
        // error.
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
