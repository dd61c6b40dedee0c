using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Zandor.Samples.CharacterTrack;

namespace Zandor.Desktop.Tests;

/// <summary>
/// The character track drawn in a hidden window, driven by scripted drags. The pictures are kept in
/// "character-track" beside the test binaries for a person to look at.
/// </summary>
public sealed class CharacterTrackWindowTests : IDisposable
{
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "character-track");
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void Dragging_right_shows_the_blob_as_metal_and_dragging_left_as_slime_again()
    {
        using var host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false });
        GameScenes.Register();
        GameTemplates.Register();
        using var window = new RaylibBackend(host, new RaylibBackendOptions { Hidden = true, WindowHeight = 640 });
        host.Start(CharacterTrackScene.Name);
        host.RunFrames(30);
        var model = MainGameModel.Instance;
        var player = SceneObject.Find(PlayerTemplate.Name)!.Transform;

        var frontSlime = Shot("front-slime", player);
        Drag(host, right: true);
        Assert.Equal(1f, model.MaterialRate, 3);
        var frontMetal = Shot("front-metal", player);

        model.SetGameState(GameState.InGame);
        host.RunFrames(100); // the camera swings round behind
        var behindMetal = Shot("behind-metal", player);
        Drag(host, right: false);
        Assert.Equal(0f, model.MaterialRate, 3);
        var behindSlime = Shot("behind-slime", player);

        AssertSlime(frontSlime, "front view, slime");
        AssertMetal(frontMetal, "front view, metal");
        AssertSlime(behindSlime, "view from behind, slime");
        AssertMetal(behindMetal, "view from behind, metal");
    }

    /// <summary>A drag across the screen over 30 frames, then a second of letting the material settle.</summary>
    private static void Drag(GameHost host, bool right)
    {
        var from = new Vector2(right ? 200 : 880, 900);
        var to = new Vector2(right ? 880 : 200, 900);
        Input.Play(new ScriptedInput().Drag(Time.FrameCount + 1, from, to, frames: 30));
        host.RunFrames(90);
    }

    /// <summary>Saves the picture on the screen and gives the colour of the body in it.</summary>
    private static Vector3 Shot(string name, Transform player)
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture()!;
        Directory.CreateDirectory(ShotFolder);
        File.WriteAllBytes(Path.Combine(ShotFolder, name + ".png"), shot.EncodeToPng());
        return Average(shot, player);
    }

    /// <summary>The mean colour of a small patch of the body low on its right side, clear of highlights and face.</summary>
    private static Vector3 Average(Texture2D shot, Transform player)
    {
        var camera = Camera.Main!;
        var point = player.Position + new Vector3(BlobMesh.Radius * 0.45f, BlobMesh.Height * 0.25f, 0);
        var local = Vector3.Transform(point - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        var tan = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2);
        var aspect = (float)shot.Width / shot.Height;
        var u = 0.5f + 0.5f * local.X / (local.Z * tan * aspect);
        var v = 0.5f + 0.5f * local.Y / (local.Z * tan);
        int cx = (int)(u * shot.Width), cy = (int)(v * shot.Height), half = shot.Width / 60;
        var sum = Vector3.Zero;
        var n = 0;
        for (var y = cy - half; y <= cy + half; y++)
            for (var x = cx - half; x <= cx + half; x++)
            {
                var c = shot.GetPixel(x, y);
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        return sum / n;
    }

    private static void AssertSlime(Vector3 c, string what) =>
        Assert.True(c.Y > 1.3f * c.X && c.Y > 1.3f * c.Z, $"{what}: expected green to dominate in {c}");

    private static void AssertMetal(Vector3 c, string what)
    {
        var max = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        var min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
        Assert.True(max - min < 0.3f * max && c.Y < 1.1f * MathF.Max(c.X, c.Z), $"{what}: expected a grey, not a green, in {c}");
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
