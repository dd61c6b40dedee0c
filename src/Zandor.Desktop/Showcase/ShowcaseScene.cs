/*
 * Builds a fixed 3D scene in code: ambient light, a camera with post-processing, a sun, a ground
 * plane and the objects above it. Register only hands Build to the scene manager; the objects come
 * into being when Build runs. Shape and Lit supply the object and material for most items, and
 * Checker paints the crate's texture pixel by pixel. The class holds no state, so each run of
 * Build makes new objects and materials.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace Zandor.Desktop.Showcase;

/// <summary>
/// A scene that shows what the renderer draws: the built-in shapes in lit colours, a textured
/// crate, a glass sphere, a rippling blob, fog-free daylight and a touch of chromatic aberration.
/// Other parts of the desktop build add their own layers through the partial methods.
/// </summary>
public static partial class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// The scene argument is only passed on to the two partial methods; the objects made here are
    /// created without naming it.
    /// </summary>
    private static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.36f, 0.38f, 0.46f);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 6.2f, -8.6f);
        // Aims from the position set just before, so the order matters: the view drops 5.1 units
        // over 9.8 forward, about 27 degrees down.
        camera.Transform.LookAt(new Vector3(0, 1.1f, 1.2f));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 52;
        view.BackgroundColor = new Color(0.55f, 0.72f, 0.9f);
        var effects = camera.AddComponent<PostProcessVolume>();
        effects.Profile.ChromaticAberration.Intensity = 0.6f;
        effects.Profile.Vignette.Intensity = 0.35f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48, 35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;

        var ground = Shape("Ground", Primitives.Plane(14, 14), Lit(new Color(0.42f, 0.62f, 0.45f), 0.15f));
        ground.Transform.Position = new Vector3(0, 0, 2);

        var cube = Shape("Red Cube", Primitives.Cube(), Lit(new Color(0.9f, 0.16f, 0.14f), 0.55f));
        cube.Transform.Position = new Vector3(-1.7f, 0.5f, -1.6f);
        cube.AddComponent<Spinner>();

        var sphere = Shape("Blue Sphere", Primitives.Sphere(), Lit(new Color(0.16f, 0.38f, 0.95f), 0.85f));
        sphere.Transform.Position = new Vector3(1.7f, 0.6f, -1.4f);
        sphere.Transform.LocalScale = new Vector3(1.2f);

        var capsule = Shape("Yellow Capsule", Primitives.Capsule(), Lit(new Color(0.98f, 0.78f, 0.12f), 0.5f));
        capsule.Transform.Position = new Vector3(-1.8f, 1f, 2.2f);

        var cylinder = Shape("Purple Cylinder", Primitives.Cylinder(), Lit(new Color(0.58f, 0.3f, 0.85f), 0.6f));
        cylinder.Transform.Position = new Vector3(1.8f, 1f, 2.4f);

        var crate = Shape("Checkered Crate", Primitives.Cube(1.3f), Lit(Color.White, 0.3f));
        // Lit returns a new material on each call, so the texture set on this one reaches the
        // crate alone.
        crate.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = Checker();
        crate.Transform.Position = new Vector3(0, 0.65f, 4.2f);
        crate.Transform.EulerAngles = new Vector3(0, 30, 0);
        crate.AddComponent<Spinner>().degreesPerSecond = new Vector3(0, -20, 0);

        var blob = new SceneObject("Wobble Blob");
        // Put together by hand because Shape needs a mesh, and here the filter is left without
        // one. Filter and renderer are already in place when WobbleBlob is added.
        blob.AddComponent<MeshFilter>();
        blob.AddComponent<MeshRenderer>().SharedMaterial = Lit(new Color(0.35f, 0.9f, 0.45f), 0.95f);
        blob.AddComponent<WobbleBlob>();
        blob.Transform.Position = new Vector3(0, 0.75f, 0.6f);

        var glass = Shape("Glass Sphere", Primitives.Sphere(0.5f, 40, 20), Lit(new Color(0.7f, 0.95f, 1f, 0.4f), 1f));
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.RenderQueue = 3000;
        // The height equals the scaled radius, 0.5 * 1.7 = 0.85, so the sphere just touches the
        // ground at y = 0.
        glass.Transform.Position = new Vector3(0, 0.85f, -2.6f);
        glass.Transform.LocalScale = new Vector3(1.7f);

        // Both calls come last, when everything above exists. The compiler drops the call to a
        // partial method that has no body.
        BuildUi(scene);
        BuildEffects(scene);
    }

    /// <summary>Screen-space UI over the showcase; written with the UI.</summary>
    static partial void BuildUi(Scene scene);

    /// <summary>Particles, paint and camera effects in the showcase; written with those effects.</summary>
    static partial void BuildEffects(Scene scene);

    /// <summary>
    /// Always adds a renderer with a material, which the null-forgiving lookups in Build rely on.
    /// The caller places the object.
    /// </summary>
    private static SceneObject Shape(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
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
                // The rim is a four-pixel frame around the whole texture, at 0 to 3 and 124 to 127
                // on either axis; the borders between inner cells get none.
                var edge = x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
                // Cells are 32 pixels wide and alternate by the parity of column plus row: pixel
                // (40, 10) is in cell (1, 0), odd, so orange; (40, 40) is in (1, 1), even, so
                // cream.
                texture.SetPixel(x, y, edge ? rim : ((x / cell + y / cell) % 2 == 0 ? cream : orange));
            }
        texture.Apply();
        return texture;
    }
}
