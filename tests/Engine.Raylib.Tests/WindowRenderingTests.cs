/*
 * Checks cameras, materials, fog, blending, post-processing, overlays, window scaling, fonts and
 * GPU caches, mostly by comparing pixels of captured frames. LookingAlongZ, Shape and Unlit build
 * a scene, Frame runs the host and captures the picture, and At reads a colour from it at a
 * relative position. Tests that step, resize or overlay the window go to the backend directly, and
 * the private overlay passes draw known rectangles or read the window back. The constructor hooks
 * the log and opens the window, and Dispose undoes both after each test.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>
/// Renders small scenes in a hidden window and reads the picture back. All window tests live in
/// this one class: Raylib has a single window per process, and the tests of a class run one by one.
/// </summary>
public sealed class WindowRenderingTests : IDisposable
{
    private static readonly DeviceProfile SmallPhone = new() { Name = "small", Width = 180, Height = 320 };
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "raylib-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects what is logged during the test, so that a test can count how often an error was
    /// reported.
    /// </summary>
    private readonly List<LogEntry> logs = [];
    private readonly GameHost host;
    private readonly RaylibBackend? backend;

    /// <summary>
    /// The log is hooked before the backend is made, so messages from opening the window are
    /// collected too. Without a display the backend stays null, and code that uses it relies on the
    /// test having been skipped. The window is as high as the device, 320 pixels.
    /// </summary>
    public WindowRenderingTests()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false, Device = SmallPhone });
        Debug.Logged += logs.Add;
        if (DisplayCheck.HasDisplay) backend = new RaylibBackend(host, new RaylibBackendOptions { Hidden = true, WindowHeight = 320 });
    }

    /// <summary>
    /// The camera is left unrotated and so looks along +Z. From the default z of -5, a shape at the
    /// origin is 5 units in front of it.
    /// </summary>
    private static Camera LookingAlongZ(Color background, float z = -5)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(0, 0, z);
        var camera = o.AddComponent<Camera>();
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>
    /// Sets the material as the shared one, so several shapes can be given the same instance. The
    /// renderer is returned for tests that go on to change its layer, properties or transform.
    /// </summary>
    private static MeshRenderer Shape(Mesh mesh, Material material, Vector3 position, float scale = 1)
    {
        var o = new SceneObject(mesh.Name);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// The transparency test passes queue 3000 to have its quads blended; the default of 2000 is
    /// for opaque shapes.
    /// </summary>
    private static Material Unlit(Color color, int queue = 2000) => new(Shaders.Unlit) { Color = color, RenderQueue = queue };

    /// <summary>
    /// The scene stays as it is between calls, so a test can change something and call this again
    /// to compare the two pictures.
    /// </summary>
    private Texture2D Frame(int frames = 2)
    {
        host.RunFrames(frames);
        return ScreenCapture.CaptureScreenshotAsTexture()!;
    }

    /// <summary>The colour at a point given in 0..1 of the picture, bottom-left origin.</summary>
    private static (int R, int G, int B) At(Texture2D picture, float u, float v)
    {
        // Scaling by the size less one keeps 1 on the last pixel instead of one past it. In a
        // picture 180 wide, u 0.5 gives 89.5, cut to column 89.
        var (r, g, b, _) = picture.GetPixel((int)(u * (picture.Width - 1)), (int)(v * (picture.Height - 1))).ToBytes();
        return (r, g, b);
    }

    /// <summary>
    /// Compares each channel on its own, for colours that went through blending or shading and may
    /// be off by a rounding step.
    /// </summary>
    private static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance = 3) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected about {expected}, got {actual}");

    [WindowFact]
    public void Plus_x_is_on_the_right_plus_y_at_the_top_and_the_clear_colour_fills_the_rest()
    {
        LookingAlongZ(Color.Black);
        Shape(Primitives.Cube(), Unlit(Color.Red), new Vector3(1.2f, 0, 0));
        Shape(Primitives.Cube(), Unlit(Color.Blue), new Vector3(-1.2f, 0, 0));
        Shape(Primitives.Cube(), Unlit(Color.Green), new Vector3(0, 1.5f, 0));

        var picture = Frame();

        Assert.Equal((SmallPhone.Width, SmallPhone.Height), (picture.Width, picture.Height));
        var centre = picture.Height / 2;
        // Counts exact red pixels along the middle row instead of testing one point, so the test
        // does not depend on where precisely the cube's edges fall.
        var right = Enumerable.Range(picture.Width / 2, picture.Width / 2).Count(x => picture.GetPixel(x, centre).ToBytes() == (255, 0, 0, 255));
        var left = Enumerable.Range(0, picture.Width / 2).Count(x => picture.GetPixel(x, centre).ToBytes() == (0, 0, 255, 255));
        Assert.True(right > 10 && left > 10, $"red on the right: {right} pixels, blue on the left: {left}");
        Assert.Equal((0, 255, 0), At(picture, 0.5f, 0.78f));
        Assert.Equal((0, 0, 0), At(picture, 0.5f, 0.05f));
    }

    [WindowFact]
    public void A_lit_red_cube_is_red_where_the_light_falls_and_darker_on_its_shaded_side()
    {
        var camera = LookingAlongZ(new Color(0.2f, 0.2f, 0.2f));
        camera.Transform.Position = new Vector3(2, 2, -4);
        camera.Transform.LookAt(Vector3.Zero);
        var sun = new SceneObject("Sun");
        // The light's direction has a positive z, so it falls on the face turned to the camera,
        // and a positive x, so the right-hand face is turned away from it.
        sun.Transform.Forward = new Vector3(0.4f, -0.6f, 1); // from the camera's side, above and to the left
        sun.AddComponent<Light>();
        var lit = new Material(Shaders.Lit) { Color = new Color(0.8f, 0.1f, 0.1f) };
        lit.SetFloat("_Glossiness", 0);
        Shape(Primitives.Cube(), lit, Vector3.Zero, 1.5f);

        var picture = Frame();

        var middle = At(picture, 0.5f, 0.5f);
        // The material's red is eight times its green and blue. Asking for a factor of three
        // leaves room for the shading, whose exact result is not fixed here.
        Assert.True(middle.R > 120 && middle.R > 3 * middle.G && middle.R > 3 * middle.B, $"centre {middle}");
        // The background's 0.2 of 255 is 51, seen in a corner that the cube does not reach.
        Near((51, 51, 51), At(picture, 0.05f, 0.95f));
        // the face towards the camera and the light is brighter than the right-hand face, turned away from the light
        var front = At(picture, 0.4f, 0.5f);
        var side = At(picture, 0.72f, 0.5f);
        Assert.True(front.R > side.R + 60, $"front {front}, side {side}");
    }

    [WindowFact]
    public void Fog_turns_lit_and_unlit_surfaces_past_its_end_into_the_fog_colour_and_leaves_them_alone_when_off()
    {
        LookingAlongZ(Color.Black);
        new SceneObject("Sun").AddComponent<Light>();
        Shape(Primitives.Cube(), new Material(Shaders.Lit) { Color = Color.Red }, new Vector3(-1.2f, 0, 0));
        Shape(Primitives.Cube(), Unlit(Color.Red), new Vector3(1.2f, 0, 0));
        RenderSettings.FogColor = Color.Blue;
        RenderSettings.FogStart = 1;
        // The cubes stand about 5 units from the camera, well past the fog's end at 2, so nothing
        // of their own colour may remain.
        RenderSettings.FogEnd = 2;

        RenderSettings.FogEnabled = true;
        var fogged = Frame();
        // The same scene is drawn again with the fog's colour and distances still set, which shows
        // that the switch alone turns it off.
        RenderSettings.FogEnabled = false;
        var clear = Frame();

        Near((0, 0, 255), At(fogged, 0.25f, 0.5f));
        Near((0, 0, 255), At(fogged, 0.75f, 0.5f));
        Near((255, 0, 0), At(clear, 0.75f, 0.5f));
        var lit = At(clear, 0.25f, 0.5f);
        // The lit cube is shaded, so only its ratio of red to blue is checked; fog left on would
        // make blue the stronger.
        Assert.True(lit.R > 3 * lit.B, $"lit cube without fog {lit}");
    }

    [WindowFact]
    public void Transparent_materials_blend_back_to_front_without_hiding_what_is_behind()
    {
        LookingAlongZ(Color.Black);
        Shape(Primitives.Quad(), Unlit(Color.White), new Vector3(0, 0, 2), 10);
        // added near first: sorting, not the order of creation, puts it over the far one
        Shape(Primitives.Quad(), Unlit(new Color(0, 0, 1, 0.5f), 3000), new Vector3(0, 0, -1), 2);
        Shape(Primitives.Quad(), Unlit(new Color(1, 0, 0, 0.5f), 3000), new Vector3(0, 0, 0), 4);

        var picture = Frame();

        Near((255, 255, 255), At(picture, 0.5f, 0.95f));
        Near((255, 128, 128), At(picture, 0.5f, 0.8f)); // white under the red
        // Each layer keeps half of what lies under it. Red over white gives (255, 128, 128), and
        // blue over that gives (128, 64, 191). Drawn in the other order the result would be (191,
        // 64, 128), so this pixel proves the sorting. Two roundings add up, hence the wider
        // tolerance.
        Near((128, 64, 191), At(picture, 0.5f, 0.5f), 4); // blue over red over white
    }

    [WindowFact]
    public void Culling_masks_clear_flags_and_camera_depth_decide_what_each_camera_adds()
    {
        var back = LookingAlongZ(Color.Black);
        back.Depth = 0;
        var front = LookingAlongZ(Color.White);
        front.Depth = 1;
        // The front camera draws second and clears depth alone, so the back camera's picture
        // stays. Were it to clear colour as well, its white background would cover the red cube.
        front.ClearFlags = CameraClearFlags.Depth;
        // The mask has one bit for each layer: 1 << 3 selects layer 3 alone, and its complement
        // for the back camera selects the others.
        front.CullingMask = 1 << 3;
        back.CullingMask = ~(1 << 3);
        Shape(Primitives.Cube(), Unlit(Color.Red), new Vector3(-1.2f, 0, 0));
        var onlyFront = Shape(Primitives.Cube(), Unlit(Color.Green), new Vector3(1.2f, 0, 0));
        onlyFront.SceneObject.Layer = 3;
        var hidden = Shape(Primitives.Cube(), Unlit(Color.Blue), new Vector3(0, 1.5f, 0));
        hidden.SceneObject.Layer = 3;
        // The front camera's mask includes this cube's layer, so being disabled is what keeps it
        // out of the picture.
        hidden.Enabled = false;

        var picture = Frame();

        Assert.Equal((255, 0, 0), At(picture, 0.2f, 0.5f));
        Assert.Equal((0, 255, 0), At(picture, 0.8f, 0.5f));
        Assert.Equal((0, 0, 0), At(picture, 0.5f, 0.78f));
    }

    [WindowFact]
    public void A_mesh_rewritten_in_place_or_resized_is_drawn_as_it_is_now()
    {
        LookingAlongZ(Color.Black);
        var mesh = Primitives.Quad(2);
        Shape(mesh, Unlit(Color.White), new Vector3(-1.5f, 0, 0));
        // Draws the mesh once as it was made, so that the later frames would show a stale copy if
        // the change went unnoticed.
        Assert.Equal((255, 255, 255), At(Frame(), 0.2f, 0.5f));

        for (var i = 0; i < mesh.VertexCount; i++) mesh.Vertices[i] += new Vector3(3, 0, 0);
        // Writing to elements of the vertex array does not pass through the mesh's properties, so
        // the change has to be announced.
        mesh.MarkChanged();
        var moved = Frame(1);
        Assert.Equal((0, 0, 0), At(moved, 0.2f, 0.5f));
        Assert.Equal((255, 255, 255), At(moved, 0.8f, 0.5f));

        var cube = Primitives.Cube(2);
        // Here whole arrays are assigned, with a different number of vertices, and no call
        // announces it. No frame runs between the assignments, so the half-replaced mesh is not
        // drawn. The object still stands at x -1.5, and the cube's vertices are centred again, so
        // it appears on the left.
        mesh.Vertices = cube.Vertices;
        mesh.Normals = cube.Normals;
        mesh.Uv = cube.Uv;
        mesh.Triangles = cube.Triangles;
        mesh.Colors = Enumerable.Repeat(Color.Yellow, cube.VertexCount).ToArray();
        Assert.Equal((255, 235, 4), At(Frame(1), 0.2f, 0.5f));
    }

    [WindowFact]
    public void Registered_shaders_get_material_properties_overridden_per_renderer_and_their_defaults_otherwise()
    {
        // The shader puts one property in each channel: the rate in red, the tint in green and the
        // mask in blue. A wrong channel in the asserts therefore names the property that went
        // wrong.
        ShaderLibrary.Register("Test/Rate", null, """
            #version 330
            uniform float _Rate;
            uniform vec4 _Tint = vec4(0.0, 1.0, 0.0, 1.0);
            uniform sampler2D _Mask;
            in vec2 fragTexCoord;
            out vec4 finalColor;
            void main() { finalColor = vec4(_Rate, _Tint.g, texture(_Mask, fragTexCoord).b, 1.0); }
            """);
        LookingAlongZ(Color.Black);
        var shared = new Material("Test/Rate");
        shared.SetFloat("_Rate", 0.2f);
        var overridden = Shape(Primitives.Cube(), shared, new Vector3(1.2f, 0, 0));
        Shape(Primitives.Cube(), shared, new Vector3(-1.2f, 0, 0));
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Rate", 1f);
        block.SetColor("_Tint", new Color(0, 0.5f, 0));
        var mask = new Texture2D(2, 2);
        mask.Fill(Color.Black);
        block.SetTexture("_Mask", mask);
        overridden.SetPropertyBlock(block);
        // Reading Material gives this renderer a copy of its own. Setting the rate to 0.6 there
        // changes its red to 153 and leaves the shared material at 0.2, as the last assert checks.
        var copy = Shape(Primitives.Cube(), shared, new Vector3(0, 1.5f, 0)).Material!;
        copy.SetFloat("_Rate", 0.6f);

        var picture = Frame();

        // The block's values replace the material's: rate 1 gives 255, the tint's 0.5 gives 128
        // and the black mask gives 0.
        Assert.Equal((255, 128, 0), At(picture, 0.8f, 0.5f));
        // Without a block, the rate of 0.2 gives 51, and the tint's green of 1 comes from the
        // initial value in the shader's declaration.
        Assert.Equal((51, 255, 255), At(picture, 0.2f, 0.5f)); // the white default texture in _Mask
        Assert.Equal((153, 255, 255), At(picture, 0.5f, 0.78f));
        Assert.Equal(0.2f, shared.GetFloat("_Rate"));
    }

    [WindowFact]
    public void The_drawing_warm_up_compiles_registered_shaders_ahead_in_frames_with_time_to_spare_and_leaves_the_picture_alone()
    {
        ShaderLibrary.Register("Test/Warm", null, """
            #version 330
            out vec4 finalColor;
            void main() { finalColor = vec4(0.0, 0.0, 1.0, 1.0); }
            """);
        LookingAlongZ(Color.Red);
        // a busy machine leaves few frames with time to spare: allow it many
        for (var i = 0; i < 600 && !backend!.IsDrawingWarmedUp; i++) backend.Step();
        Assert.True(backend!.IsDrawingWarmedUp, "the warm-up did not finish in 600 frames");
        // Taken after the warm-up and before the first shape that uses the shader; an equal count
        // after the draw means that nothing was compiled then.
        var compiled = backend.CompiledShaders;
        // Captured while the scene holds just the camera, so anything but the red background would
        // come from the warm-up itself.
        var beforeDraw = ScreenCapture.CaptureScreenshotAsTexture()!;

        Shape(Primitives.Cube(), new Material("Test/Warm"), Vector3.Zero);
        backend.Step();
        var picture = ScreenCapture.CaptureScreenshotAsTexture()!;

        // what it drew went to a target of its own; the shader's first draw found it compiled
        Assert.Equal((255, 0, 0), At(beforeDraw, 0.5f, 0.5f));
        Assert.Equal(compiled, backend.CompiledShaders);
        Assert.Equal((0, 0, 255), At(picture, 0.5f, 0.5f));
        Assert.Equal((255, 0, 0), At(picture, 0.1f, 0.1f));
    }

    [WindowFact]
    public void Unknown_and_broken_shaders_draw_magenta_and_are_reported_once()
    {
        LookingAlongZ(Color.Black);
        ShaderLibrary.Register("Test/Broken", null, "#version 330\nvoid main() { this is not glsl }");
        Shape(Primitives.Cube(), new Material("Test/Missing"), new Vector3(-1.2f, 0, 0));
        Shape(Primitives.Cube(), new Material("Test/Broken"), new Vector3(1.2f, 0, 0));

        // Three frames give a repeated report the chance to show up; the log must still hold one
        // error for each shader.
        var picture = Frame(3);

        Assert.Equal((255, 0, 255), At(picture, 0.2f, 0.5f));
        Assert.Equal((255, 0, 255), At(picture, 0.8f, 0.5f));
        Assert.Single(logs, l => l.Level == LogLevel.Error && l.Message.Contains("\"Test/Missing\" is neither built in nor registered"));
        Assert.Single(logs, l => l.Level == LogLevel.Error && l.Message.Contains("\"Test/Broken\" failed to compile"));
    }

    [WindowFact]
    public void Chromatic_aberration_splits_colours_towards_the_edges_as_its_intensity_grows()
    {
        LookingAlongZ(Color.Black);
        // The quad stands to the right of the centre because the split grows towards the edges,
        // and its white against the black gives edges where a shift can be seen.
        Shape(Primitives.Quad(), Unlit(Color.White), new Vector3(1.6f, 0, 0), 1);
        var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();

        // The largest difference between red and blue along the middle row. White and black have
        // equal channels, so it is 0 until the channels are drawn apart.
        int Fringe(Texture2D picture) => Enumerable.Range(0, picture.Width).Max(x =>
        {
            var (r, _, b, _) = picture.GetPixel(x, picture.Height / 2).ToBytes();
            return Math.Abs(r - b);
        });

        Assert.Equal(0, Fringe(Frame()));
        volume.Profile.ChromaticAberration.Intensity = 0.3f;
        var weak = Fringe(Frame(1));
        volume.Profile.ChromaticAberration.Intensity = 1f;
        var strong = Fringe(Frame(1));
        Assert.True(weak > 0 && strong > weak, $"fringe at 0.3: {weak}, at 1: {strong}");

        // With the aberration off, the vignette is tested alone. The quad does not reach the
        // centre, which stays black, while the corner takes the vignette's red.
        volume.Profile.ChromaticAberration.Intensity = 0;
        volume.Profile.Vignette.Intensity = 1;
        volume.Profile.Vignette.Color = Color.Red;
        var vignetted = Frame(1);
        Assert.Equal((0, 0, 0), At(vignetted, 0.5f, 0.5f));
        Assert.True(At(vignetted, 0, 0).R > 200, $"corner {At(vignetted, 0, 0)}");
    }

    [WindowFact]
    public void Textures_show_upright_and_the_camera_capture_draws_one_camera_at_any_size()
    {
        var camera = LookingAlongZ(Color.Black);
        camera.Orthographic = true;
        // The size is half the view's height, so a view 2 units high is filled by the quad of size
        // 2. The square capture makes it fill the width too.
        camera.OrthographicSize = 1;
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, Color.Red); // bottom left
        texture.SetPixel(1, 0, Color.Green);
        texture.SetPixel(0, 1, Color.Blue); // top left
        texture.SetPixel(1, 1, Color.White);
        // Without filtering between texels, the four sample points give the pure colours.
        texture.FilterPoint = true;
        texture.Apply();
        // a quad filling the view's height; its texture coordinates have v = 0 at the bottom
        Shape(Primitives.Quad(2), new Material(Shaders.Unlit) { MainTexture = texture }, Vector3.Zero);
        host.RunFrames(1);

        var shot = ScreenCapture.CaptureCamera(camera, 64, 64)!;

        Assert.Equal((64, 64), (shot.Width, shot.Height));
        Assert.Equal((255, 0, 0), At(shot, 0.3f, 0.3f));
        Assert.Equal((0, 255, 0), At(shot, 0.7f, 0.3f));
        Assert.Equal((0, 0, 255), At(shot, 0.3f, 0.7f));
        Assert.Equal((255, 255, 255), At(shot, 0.7f, 0.7f));
    }

    [WindowFact]
    public void Overlays_draw_over_the_picture_in_order_in_device_pixels_from_the_top_left()
    {
        LookingAlongZ(Color.Black);
        var blue = new RectanglePass(20, new Raylib_cs.Color(0, 0, 255, 255));
        // The pass with the higher order is added first, so the picture shows whether Order or the
        // order of adding decides.
        backend!.AddOverlay(blue);
        backend.AddOverlay(new RectanglePass(10, new Raylib_cs.Color(255, 255, 0, 255)));

        var picture = Frame();

        // yellow (order 10, 70 pixels tall) first, then blue (order 20, 60 pixels tall) over it
        Assert.Equal((0, 0, 255), At(picture, 0.05f, 0.97f));
        // 65 pixels below the top edge lies under the blue rectangle's 60 and within the yellow
        // one's 70, so yellow shows here.
        Assert.Equal(Color.FromBytes(255, 255, 0), picture.GetPixel(5, picture.Height - 65));
        Assert.Equal((0, 0, 0), At(picture, 0.05f, 0.03f));

        Assert.True(backend.RemoveOverlay(blue));
        // With the blue pass removed, the same point shows the yellow that it had covered.
        Assert.Equal((255, 255, 0), At(Frame(1), 0.05f, 0.97f));
    }

    [WindowFact]
    public void A_resolution_change_resizes_the_picture_and_the_screenshot_file()
    {
        LookingAlongZ(Color.Red);
        Screen.SetResolution(90, 160, true);
        Frame();
        // The test does not create the shots directory, so saving the screenshot has to.
        var path = Path.Combine(dataDirectory, "shots", "shot.png");

        backend!.SaveScreenshot(path);

        var saved = Texture2D.FromImage(File.ReadAllBytes(path));
        Assert.Equal((90, 160), (saved.Width, saved.Height));
        Assert.Equal((255, 0, 0), At(saved, 0.5f, 0.5f));
    }

    [WindowFact]
    public void A_window_smaller_than_the_device_draws_the_picture_at_its_letterboxed_size_and_captures_at_the_device_size()
    {
        LookingAlongZ(Color.Green);
        backend!.AddOverlay(new RectanglePass(10, new Raylib_cs.Color(255, 0, 0, 255)));
        backend.AddOverlay(new BesidePicturePass());
        var window = new WindowGrab();
        backend.AddOverlay(window);
        Raylib_cs.Raylib.SetWindowSize(200, 160);
        try
        {
            host.RunFrames(3);
            // the capture draws the overlays again, into its own target
            backend.RemoveOverlay(window);
            var shot = ScreenCapture.CaptureScreenshotAsTexture()!;

            // half the device's size, centred between bars: (55, 0) to (145, 160)
            Assert.Equal((200, 160), (window.Width, window.Height));
            Assert.Equal(new Letterbox(55, 0, 90, 160, SmallPhone.Width, SmallPhone.Height), backend.Letterbox);
            Assert.Equal((255, 0, 0), window.At(60, 10)); // the overlay's 45 × 70 device pixels, halved
            Assert.Equal((0, 255, 0), window.At(85, 40));
            Assert.Equal((0, 255, 0), window.At(100, 120));
            Assert.Equal((0, 0, 0), window.At(20, 80)); // what an overlay draws beside the picture stays off the bars
            Assert.Equal((0, 0, 0), window.At(180, 80));
            Assert.Equal((SmallPhone.Width, SmallPhone.Height), (shot.Width, shot.Height));
            // The capture is at full size, where the red rectangle is 45 by 70 pixels. This point
            // is column 17, 32 rows below the top, and so inside; the next is column 71 and
            // outside.
            Assert.Equal((255, 0, 0), At(shot, 0.1f, 0.9f));
            Assert.Equal((0, 255, 0), At(shot, 0.4f, 0.7f));
            Assert.Equal((0, 255, 0), At(shot, 0.6f, 0.3f));
        }
        finally
        {
            // Runs even when an assert fails, so the window is back at the device's size before
            // the test ends.
            Raylib_cs.Raylib.SetWindowSize(SmallPhone.Width, SmallPhone.Height);
            host.RunFrames(2);
        }
    }

    [WindowFact]
    public void The_font_file_is_read_once_and_characters_asked_for_later_still_get_their_own_glyphs()
    {
        var system = FontCache.FindSystemFont();
        Assert.True(system != null, "no TrueType font on this machine (.ci/run installs fonts-dejavu-core)");
        // A copy is used because the test deletes the file later, which must not happen to the
        // system's font.
        var copy = Path.Combine(dataDirectory, "font" + Path.GetExtension(system));
        Directory.CreateDirectory(dataDirectory);
        File.Copy(system, copy);
        using var fonts = new FontCache(copy);
        fonts.Get("STAGE 1");
        var fallback = fonts.GlyphIndex('?');
        // The first text has no é, so the character gets the same glyph as the question mark.
        Assert.Equal(fallback, fonts.GlyphIndex('é'));

        File.Delete(copy); // a second read of the file would fail now
        fonts.Get("Café");

        Assert.NotEqual(fallback, fonts.GlyphIndex('é'));
        // Being different from the fallback is not enough: é must not have been given the glyph of
        // another letter either.
        Assert.NotEqual(fonts.GlyphIndex('S'), fonts.GlyphIndex('é'));
    }

    [WindowFact]
    public void Characters_given_at_creation_have_glyphs_from_the_first_draw_and_an_atlas_never_used_is_let_go()
    {
        var system = FontCache.FindSystemFont();
        Assert.True(system != null, "no TrueType font on this machine (.ci/run installs fonts-dejavu-core)");
        // Disposed without a single Get, so releasing a cache whose characters were never drawn
        // must not throw.
        using (new FontCache(system, "never drawn")) { }
        using var fonts = new FontCache(system, "Café");

        // The text asked for has no é, so a glyph for it can come just from the characters given
        // at creation.
        fonts.Get("S");

        Assert.NotEqual(fonts.GlyphIndex('?'), fonts.GlyphIndex('é'));
        Assert.NotEqual(0u, fonts.Font.Texture.Id);
    }

    [WindowFact]
    public void Characters_known_only_after_creation_have_glyphs_from_the_first_draw()
    {
        // the executable opens the window before it has read the screens' texts
        var system = FontCache.FindSystemFont();
        Assert.True(system != null, "no TrueType font on this machine (.ci/run installs fonts-dejavu-core)");
        var texts = new TaskCompletionSource<string>();
        // The cache is made while the task is still unfinished and must not wait for it here,
        // since the result is set on this same thread afterwards.
        using var fonts = new FontCache(system, texts.Task);
        texts.SetResult("Café");

        fonts.Get("S");

        Assert.NotEqual(fonts.GlyphIndex('?'), fonts.GlyphIndex('é'));
    }

    [WindowFact]
    public void Back_faces_are_culled_unless_the_material_asks_for_both_sides_or_the_back()
    {
        LookingAlongZ(Color.Black);
        var turned = Shape(Primitives.Quad(2), Unlit(Color.Red), new Vector3(-1.2f, 0, 0)); // shows its back
        // Half a turn about the vertical axis shows the camera the quad's back, so with the
        // default culling it disappears.
        turned.Transform.EulerAngles = new Vector3(0, 180, 0);
        var facing = Shape(Primitives.Quad(2), Unlit(Color.Green), new Vector3(1.2f, 0, 0));

        var picture = Frame();
        Assert.Equal(((0, 0, 0), (0, 255, 0)), (At(picture, 0.2f, 0.5f), At(picture, 0.8f, 0.5f)));

        // A _Cull of 0 draws both sides, which brings the turned quad back. A value of 1 keeps
        // back faces only, which hides the quad that faces the camera.
        turned.Material!.SetFloat("_Cull", 0);
        facing.Material!.SetFloat("_Cull", 1);
        picture = Frame(1);
        Assert.Equal(((255, 0, 0), (0, 0, 0)), (At(picture, 0.2f, 0.5f), At(picture, 0.8f, 0.5f)));
    }

    [WindowFact]
    public void Gpu_copies_left_undrawn_for_a_while_are_freed_and_come_back_when_needed()
    {
        // These caches are separate from the backend's, so the counts include nothing drawn by the
        // window. The test supplies the frame numbers itself: the mesh cache takes them as
        // arguments, the texture cache through its Frame property.
        using var meshes = new MeshCache();
        using var textures = new TextureCache();
        var mesh = Primitives.Cube();
        var texture = new Texture2D(4, 4);
        Assert.NotNull(meshes.Get(mesh, frame: 1));
        textures.Frame = 1;
        textures.Get(texture);

        // Last used in frame 1, both copies have now been idle for exactly IdleFrames, which is
        // still allowed. The sweeps one frame later free them.
        meshes.Sweep(1 + MeshCache.IdleFrames);
        textures.Frame = 1 + TextureCache.IdleFrames;
        textures.Sweep();
        Assert.Equal((1, 1), (meshes.Count, textures.Count));

        meshes.Sweep(2 + MeshCache.IdleFrames);
        textures.Frame++;
        textures.Sweep();
        Assert.Equal((0, 0), (meshes.Count, textures.Count));
        // The mesh and the texture themselves outlive their GPU copies, so asking again makes new
        // ones.
        Assert.NotNull(meshes.Get(mesh, frame: 700));
        Assert.NotEqual(0u, textures.Get(texture).Id);
        Assert.Equal((1, 1), (meshes.Count, textures.Count));
    }

    public void Dispose()
    {
        // Delegates to the same method of the same list are equal, so this removes the handler
        // added in the constructor. Left in place, it would keep collecting the messages of later
        // tests.
        Debug.Logged -= logs.Add;
        backend?.Dispose();
        host.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Draws a band on each side just beyond the picture, where the bars are.</summary>
    private sealed class BesidePicturePass : IOverlayPass
    {
        public int Order => 20;

        public void Draw(OverlayContext context)
        {
            Raylib_cs.Raylib.DrawRectangle(-60, 0, 60, context.Height, new Raylib_cs.Color(0, 0, 255, 255));
            Raylib_cs.Raylib.DrawRectangle(context.Width, 0, 60, context.Height, new Raylib_cs.Color(0, 0, 255, 255));
        }
    }

    /// <summary>Reads the window's pixels as the last overlay, before the frame is shown.</summary>
    private sealed unsafe class WindowGrab : IOverlayPass
    {
        /// <summary>
        /// Empty until the first Draw. Rows are stored top first, one after another, so At finds
        /// (10, 2) in a window 200 wide at index 410.
        /// </summary>
        private (int R, int G, int B)[] pixels = [];

        public int Order => int.MaxValue;

        public int Width { get; private set; }

        public int Height { get; private set; }

        /// <summary>The colour at a window position, origin at the top left.</summary>
        public (int R, int G, int B) At(int x, int y) => pixels[y * Width + x];

        public void Draw(OverlayContext context)
        {
            // Raylib collects shapes in a batch. Without drawing it now, the pixels read back
            // would lack what the earlier overlays had queued.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                Width = image.Width;
                Height = image.Height;
                var colors = Raylib_cs.Raylib.LoadImageColors(image);
                // The colours lie in native memory that is freed below, so they are copied into an
                // array that stays valid after the frame.
                pixels = new (int, int, int)[Width * Height];
                for (var i = 0; i < pixels.Length; i++) pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
                Raylib_cs.Raylib.UnloadImageColors(colors);
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
    }

    private sealed class RectanglePass(int order, Raylib_cs.Color color) : IOverlayPass
    {
        public int Order => order;

        /// <summary>
        /// Covers a quarter of the width from the top left, and a higher order makes it shorter:
        /// order 10 is 70 high and order 20 is 60. Overlapping passes thus leave a strip of the
        /// lower one visible.
        /// </summary>
        public void Draw(OverlayContext context) => Raylib_cs.Raylib.DrawRectangle(0, 0, context.Width / 4, 80 - order, color);
    }
}
