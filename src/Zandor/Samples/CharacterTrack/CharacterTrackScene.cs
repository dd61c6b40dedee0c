/*
 * Builds the character track in code: Register ties Build to the scene's name, and Build lays out
 * light, fog, floor, player, cameras and director in turn. The floor, its texture and the posts
 * are all placed from the segment constants, with the walking surface at y = 0, where the player
 * is instantiated. An empty chase object links player and camera: the player receives its
 * transform, and the in-game view follows and looks at it. The director gets both virtual cameras
 * and picks between them by priority.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Zandor.Samples.CharacterTrack;

/// <summary>
/// A first track for the character: a straight run of paintable floor tiles high over a hazy
/// ground, posts along both edges, a sun and a fill light, the character from the template
/// "Player", and a camera that looks at its face while it waits and follows from behind and above
/// while it walks.
/// </summary>
public static class CharacterTrackScene
{
    public const string Name = "CharacterTrack";

    /// <summary>
    /// Twelve segments of 5 units make a track 60 units long, from z = -3 to z = 57.
    /// </summary>
    public const int SegmentCount = 12;
    public const float SegmentLength = 5f;
    /// <summary>
    /// Width and segment length match the 3 × 5 tiles of TileTexture, one tile per unit; changing
    /// either alone stretches the tiles.
    /// </summary>
    public const float TrackWidth = 3f;

    /// <summary>Where the track begins, behind the character's start at the origin.</summary>
    public const float StartZ = -3f;

    /// <summary>
    /// Used for both the fog and the camera background, so distant geometry fades into the sky
    /// instead of standing out against it.
    /// </summary>
    private static readonly Color Sky = new(0.58f, 0.76f, 0.95f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.34f, 0.38f, 0.48f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = Sky;
        RenderSettings.FogStart = 18f;
        RenderSettings.FogEnd = 55f;

        AddLight("Sun", new Vector3(52f, 18f, 0f), new Color(1f, 0.95f, 0.86f), 0.85f);
        // Its yaw is 182 degrees from the sun's, so it softly lights the sides the sun leaves
        // dark.
        AddLight("Fill", new Vector3(28f, 200f, 0f), new Color(0.7f, 0.8f, 1f), 0.35f);
        new SceneObject("Swipe").AddComponent<SwipeManager>();
        BuildTrack();

        var chase = new SceneObject("PlayerZChase");
        // The template must be registered under this name before the scene is built. The origin
        // lies on the first segment, 3 units in from the track's start.
        var player = SceneObject.Instantiate(Resources.LoadTemplate(PlayerTemplate.Name), Vector3.Zero, Quaternion.Identity)
            .GetComponent<PlayerController>()!;
        player.playerZChaseTr = chase.Transform;

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var view = camera.AddComponent<Camera>();
        view.BackgroundColor = Sky;
        view.FieldOfView = 55f;
        // Well beyond the fog's end at 55, so objects are lost in the fog before the clip plane
        // could cut them off.
        view.FarClipPlane = 200f;
        // Times the move between the two views when the director swaps their priorities.
        camera.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1.2f);
        var volume = camera.AddComponent<PostProcessVolume>();
        volume.Profile.Vignette.Intensity = 0.3f;

        var title = new SceneObject("Title View").AddComponent<VirtualCamera>();
        // Stands ahead of the player, on the side it walks towards, so it sees the face. With no
        // Follow target it keeps this position.
        title.Transform.Position = new Vector3(1.3f, 1.9f, 4.6f);
        title.LookAt = player.Transform;
        title.LookAtOffset = new Vector3(0, 0.42f, 0);
        title.FieldOfView = 40f;

        var inGame = new SceneObject("In Game View").AddComponent<VirtualCamera>();
        inGame.Follow = chase.Transform;
        // In world space the offset does not turn with the chase object, so the camera stays on
        // the -z side.
        inGame.FollowSpace = FollowOffsetSpace.World;
        // With the chase object at the origin, the camera sits at (0, 3.1, -4.6) and aims at (0,
        // 0.3, 2.6): 2.8 down over 7.2 forward, about 21 degrees below level.
        inGame.FollowOffset = new Vector3(0, 3.1f, -4.6f);
        inGame.LookAt = chase.Transform;
        inGame.LookAtOffset = new Vector3(0, 0.3f, 2.6f);
        inGame.FieldOfView = 55f;

        var director = new SceneObject("Director").AddComponent<CharacterTrackDirector>();
        director.player = player;
        director.titleCamera = title;
        director.inGameCamera = inGame;
    }

    private static void AddLight(string name, Vector3 euler, Color color, float intensity)
    {
        var light = new SceneObject(name).AddComponent<Light>();
        light.Transform.EulerAngles = euler;
        light.Color = color;
        light.Intensity = intensity;
    }

    private static void BuildTrack()
    {
        var tiles = TileTexture();
        var tileMaterial = Lit(Color.White, 0.25f);
        tileMaterial.MainTexture = tiles;
        Color[] tints = [new(0.98f, 0.78f, 0.55f), new(0.62f, 0.8f, 0.98f)];
        var cube = Primitives.Cube();
        for (var i = 0; i < SegmentCount; i++)
        {
            var segment = new SceneObject($"Floor {i}");
            // Half the 0.6 thickness below zero puts the top face at y = 0. Segment 0 is centred
            // at z = -0.5 and covers -3 to 2; segment 11 is centred at 54.5 and ends at 57.
            segment.Transform.Position = new Vector3(0, -0.3f, StartZ + (i + 0.5f) * SegmentLength);
            segment.Transform.LocalScale = new Vector3(TrackWidth, 0.6f, SegmentLength);
            segment.AddComponent<MeshFilter>().Mesh = cube;
            segment.AddComponent<MeshRenderer>().SharedMaterial = tileMaterial;
            segment.AddComponent<BoxCollider>();
            var canvas = segment.AddComponent<PaintCanvas>();
            // 192 × 320 over 3 × 5 units is 64 texels per unit both ways, so paint is not
            // stretched.
            canvas.SetResolution(192, 320);
            // The alternating tint is set on the canvas because all segments share one material.
            canvas.BaseColor = tints[i % 2];
        }

        var post = Primitives.Cylinder(0.07f, 0.5f, 16);
        Material[] postMaterials = [Lit(new Color(1f, 0.55f, 0.35f), 0.6f), Lit(new Color(0.35f, 0.6f, 1f), 0.6f)];
        var length = SegmentCount * SegmentLength;
        // k runs from 0 to 23, as 24 * 2.5 is no longer below 60. That gives 24 pairs from z =
        // -1.75 to 55.75, two pairs to a segment.
        for (var k = 0; k * 2.5f < length; k++)
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var o = new SceneObject("Post");
                // x is ±1.38, which keeps a post of radius 0.07 inside the floor's edge at 1.5; y
                // is half its height, so it stands on the floor.
                o.Transform.Position = new Vector3(side * (TrackWidth / 2 - 0.12f), 0.25f, StartZ + 1.25f + k * 2.5f);
                o.AddComponent<MeshFilter>().Mesh = post;
                o.AddComponent<MeshRenderer>().SharedMaterial = postMaterials[k % 2];
            }

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -9f, 30f);
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Plane(240f, 4);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit(new Color(0.45f, 0.72f, 0.62f), 0.05f);
    }

    private static Material Lit(Color color, float glossiness)
    {
        var material = new Material(Shaders.Lit) { Color = color };
        material.SetFloat("_Glossiness", glossiness);
        return material;
    }

    /// <summary>A floor of 3 × 5 light tiles with soft grout, for a 3 by 5 unit top face.</summary>
    private static Texture2D TileTexture()
    {
        const int width = 192, height = 320, tile = 64;
        var texture = new Texture2D(width, height, "Track Tiles");
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Distance in texels to the nearest tile edge: x = 0, 63 and 64 all give 0, so the
                // seam is two texels wide between neighbouring tiles.
                var gx = Math.Min(x % tile, tile - 1 - x % tile);
                var gy = Math.Min(y % tile, tile - 1 - y % tile);
                // Distances 0, 1, 2 and 3 give shades of 0.82, 0.88, 0.94 and 1; everything
                // further in stays at full brightness.
                var grout = MathUtil.Clamp01(Math.Min(gx, gy) / 3f);
                var shade = 0.82f + 0.18f * grout;
                texture.SetPixel(x, y, new Color(shade, shade, shade));
            }
        texture.Apply();
        return texture;
    }
}
