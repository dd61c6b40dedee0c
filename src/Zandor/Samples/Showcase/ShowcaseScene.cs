/*
 * Registers and builds the main showcase scene: fog, camera, sun, ground and a set of lit objects.
 * Shape makes a mesh object and, when given a shadow material, AddShadow lays a separate disc that
 * follows it. Lit, ShadowMaterial and Checker create the materials and textures in code. Build
 * ends by calling the two partial methods, which add the interface and the effects corner to what
 * already exists.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace Zandor.Samples.Showcase;

/// <summary>
/// A scene that shows what the renderer draws: the built-in shapes in lit colours, a textured
/// crate, a glass sphere, a rippling blob, fog-free daylight and a touch of chromatic aberration.
/// Other parts of the desktop build add their own layers through the partial methods.
/// </summary>
public static partial class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var sky = new Color(0.56f, 0.74f, 0.93f);
        RenderSettings.AmbientLight = new Color(0.36f, 0.38f, 0.46f);
        // Fog is on and shares its colour with the camera background, so distant ground melts into
        // the sky. The ground's far edge, about 48 from the camera, lies beyond FogEnd and shows
        // no hard line.
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = sky;
        RenderSettings.FogStart = 14;
        RenderSettings.FogEnd = 42;

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 4.3f, -7.9f);
        camera.Transform.LookAt(new Vector3(0, 0.45f, 0.4f));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 50;
        view.BackgroundColor = sky;
        var effects = camera.AddComponent<PostProcessVolume>();
        effects.Profile.ChromaticAberration.Intensity = 0.6f;
        effects.Profile.Vignette.Intensity = 0.35f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;

        Shape("Ground", Primitives.Plane(80, 40), Lit(new Color(0.42f, 0.62f, 0.45f), 0.1f));
        // One material serves all the shadow discs, so a change to it shows under every object.
        var shadow = ShadowMaterial();

        var cube = Shape("Red Cube", Primitives.Cube(), Lit(new Color(0.9f, 0.16f, 0.14f), 0.55f), shadow, 1.1f);
        cube.Transform.Position = new Vector3(-1.25f, 0.5f, -1.9f);
        cube.AddComponent<Spinner>();

        var sphere = Shape("Blue Sphere", Primitives.Sphere(), Lit(new Color(0.16f, 0.38f, 0.95f), 0.85f), shadow, 1.1f);
        sphere.Transform.Position = new Vector3(1.3f, 0.55f, -1.6f);
        sphere.Transform.LocalScale = new Vector3(1.1f);

        var capsule = Shape("Yellow Capsule", Primitives.Capsule(), Lit(new Color(0.98f, 0.78f, 0.12f), 0.5f), shadow, 1.2f);
        capsule.Transform.Position = new Vector3(-1.6f, 1f, 2.3f);

        var cylinder = Shape("Purple Cylinder", Primitives.Cylinder(), Lit(new Color(0.58f, 0.3f, 0.85f), 0.6f), shadow, 1.2f);
        cylinder.Transform.Position = new Vector3(1.6f, 1f, 2.4f);

        // Objects rest on the ground by having their centre at half their height: this cube of 1.3
        // is placed at 0.65.
        var crate = Shape("Checkered Crate", Primitives.Cube(1.3f), Lit(Color.White, 0.3f), shadow, 1.8f);
        // Changing the shared material is confined to the crate, because Lit returns a new
        // material on each call.
        crate.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = Checker();
        crate.Transform.Position = new Vector3(0, 0.65f, 3.6f);
        crate.Transform.EulerAngles = new Vector3(0, 30, 0);
        crate.AddComponent<Spinner>().degreesPerSecond = new Vector3(0, -20, 0);

        var blob = new SceneObject("Wobble Blob");
        blob.AddComponent<MeshFilter>();
        blob.AddComponent<MeshRenderer>().SharedMaterial = Lit(new Color(0.3f, 0.88f, 0.42f), 0.95f);
        blob.AddComponent<WobbleBlob>();
        blob.Transform.Position = new Vector3(0, 0.7f, 0.6f);
        // Called directly because the blob is assembled without Shape, which would otherwise add
        // the disc.
        AddShadow(blob, shadow, 1.5f);

        var glassMaterial = Lit(new Color(0.75f, 0.95f, 1f, 0.35f), 1f);
        glassMaterial.RenderQueue = 3001; // after the shadows on the ground
        var glass = Shape("Glass Sphere", Primitives.Sphere(0.5f, 40, 20), glassMaterial, shadow, 0.9f);
        glass.Transform.Position = new Vector3(0.05f, 0.55f, -3.3f);
        glass.Transform.LocalScale = new Vector3(1.1f);

        // These run last because BuildEffects looks up "Main Camera" among the root objects and
        // copies its pose and field of view.
        BuildUi(scene);
        BuildEffects(scene);
    }

    /// <summary>Screen-space UI over the showcase; written with the UI.</summary>
    static partial void BuildUi(Scene scene);

    /// <summary>Particles, paint and camera effects in the showcase; written with those effects.</summary>
    static partial void BuildEffects(Scene scene);

    private static SceneObject Shape(string name, Mesh mesh, Material material, Material? shadow = null, float shadowSize = 1)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        // AddShadow calls Shape again for the disc, but without a shadow material, which ends the
        // recursion.
        if (shadow != null) AddShadow(o, shadow, shadowSize);
        return o;
    }

    /// <summary>A soft dark disc on the ground under the object, kept flat while the object turns.</summary>
    private static void AddShadow(SceneObject owner, Material shadow, float size)
    {
        // The disc is an object of its own and not a child, so it does not inherit the owner's
        // spin or scale. GroundShadow copies only the owner's x and z each frame, so size has to
        // be chosen to suit the scaled object.
        var disc = Shape(owner.Name + " Shadow", Primitives.Plane(size, 1), shadow);
        disc.AddComponent<GroundShadow>().target = owner.Transform;
    }

    private static Material ShadowMaterial()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Soft shadow");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the middle as a share of the half width: 0 at the centre, 1 at the
                // middle of a side, and above 1 in the corners.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // Clamping must come before the squaring below, since a negative value in the
                // corners would square to a positive one and darken them. Halfway out, a is 0.5
                // and the alpha 0.25 * 0.55, about 0.14; the centre approaches 0.55.
                var a = Math.Clamp(1 - d, 0, 1);
                texture.SetPixel(x, y, new Color(0, 0, 0, a * a * 0.55f));
            }
        texture.Apply();
        return new Material(Shaders.Unlit, "Shadow") { MainTexture = texture, RenderQueue = 3000 };
    }

    private static Material Lit(Color color, float glossiness)
    {
        var material = new Material(Shaders.Lit) { Color = color };
        material.SetFloat("_Glossiness", glossiness);
        return material;
    }

    /// <summary>A cream and orange checkerboard with a dark rim on every tile edge.</summary>
    private static Texture2D Checker()
    {
        const int size = 128, cells = 4;
        var texture = new Texture2D(size, size, "Checker");
        var cream = new Color(0.98f, 0.93f, 0.82f);
        var orange = new Color(0.95f, 0.5f, 0.15f);
        var rim = new Color(0.35f, 0.2f, 0.1f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var cell = size / cells;
                // The rim covers the outer 4 pixels of the whole texture, and it wins over the
                // tile colour.
                var edge = x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
                // Integer division gives the tile's column and row, and an even sum is cream. With
                // cells of 32 pixels, x = 40 and y = 10 give 1 + 0, which is odd, so orange.
                texture.SetPixel(x, y, edge ? rim : ((x / cell + y / cell) % 2 == 0 ? cream : orange));
            }
        texture.Apply();
        return texture;
    }
}
