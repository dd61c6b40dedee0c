/*
 * Checks what canvases and the immediate-mode GUI put on the picture by drawing real frames and
 * comparing pixels at chosen points. The constructor makes the host and a canvas of the device's
 * size. A test adds its elements through ImageAt or UiFactory and then calls Frame, which opens a
 * hidden window on first use, runs the host and captures the picture for Pixel to read. The
 * pointer test instead opens a visible window itself and advances it with Steps and StepsUntil.
 */
using System.Numerics;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.UI;
using R3;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib.Tests.UI;

/// <summary>
/// Canvases and the immediate-mode GUI drawn by the window's overlay passes, read back from the
/// picture. Positions in the asserts are picture pixels with the origin at the top left.
/// </summary>
public sealed class UiRenderingTests : IDisposable
{
    private const int Width = 360;
    private const int Height = 640;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random part gives each test a
    /// directory of its own.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "raylib-ui-tests", Guid.NewGuid().ToString("N"));
    private readonly GameHost host;
    private readonly Canvas canvas;
    private RaylibBackend? backend;
    private UiOverlay? overlay;
    private IDisposable? pointer;

    public UiRenderingTests()
    {
        host = new GameHost(new GameHostOptions
        {
            DataDirectory = dataDirectory,
            EchoLog = false,
            Device = new DeviceProfile { Name = "small", Width = Width, Height = Height },
        });
        // The canvas gets the same 360 by 640 as the device, so one set of numbers serves for the
        // layout and for the picture pixels in the asserts.
        canvas = UiFactory.CreateCanvas("Canvas", new Vector2(Width, Height));
    }

    private void Open(bool hidden = true, string title = "Zandor")
    {
        // A visible window shares the real pointer, so the claim on it is taken before the window
        // opens and given back in Dispose after the window has closed.
        if (!hidden) pointer = PointerDriver.Exclusive();
        backend = new RaylibBackend(host, new RaylibBackendOptions { Hidden = hidden, WindowHeight = Height, Title = title });
        overlay = new UiOverlay(backend);
    }

    /// <summary>
    /// Takes things down in the reverse order of their making: the overlay was built on the
    /// backend, and the backend on the host. The null checks cover a test that ends before Open
    /// ran. A data directory that was never created raises a DirectoryNotFoundException, which is
    /// an IOException and is ignored.
    /// </summary>
    public void Dispose()
    {
        overlay?.Dispose();
        backend?.Dispose();
        pointer?.Dispose();
        host.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Opens the hidden window if the test has not opened one, so a test can build its elements
    /// first and needs no setup call.
    /// </summary>
    private EngineTexture Frame(int frames = 1)
    {
        if (backend == null) Open();
        host.RunFrames(frames);
        return ScreenCapture.CaptureScreenshotAsTexture()!;
    }

    private static (int R, int G, int B) Pixel(EngineTexture picture, int x, int y)
    {
        // GetPixel counts rows from the bottom, so the row is flipped: y 0 reads row 639 of a
        // picture 640 high. Alpha is dropped.
        var (r, g, b, _) = picture.GetPixel(x, picture.Height - 1 - y).ToBytes();
        return (r, g, b);
    }

    private Image ImageAt(Vector2 topLeft, Vector2 size, Color color, Transform? parent = null)
    {
        var image = UiFactory.CreateImage("Image", parent ?? canvas.Transform, color);
        // Anchors the image to the parent's top left corner. Heights grow upwards there, so the
        // distance down from the top is negated: a top left of (20, 30) becomes the position (20,
        // -30).
        image.RectTransform.Place(new Vector2(0, 1), size);
        image.RectTransform.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        return image;
    }

    [WindowFact]
    public void An_image_draws_its_colour_in_its_rectangle_and_a_group_fades_it()
    {
        ImageAt(new Vector2(20, 30), new Vector2(100, 50), Color.Red);
        var faded = ImageAt(new Vector2(200, 300), new Vector2(60, 60), Color.White);
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var picture = Frame();

        // The red image spans x 20 to 120 and y 30 to 80. Two points lie just inside opposite
        // corners, the next two just past the right and bottom edges.
        Assert.Equal((255, 0, 0), Pixel(picture, 21, 31));
        Assert.Equal((255, 0, 0), Pixel(picture, 118, 78));
        Assert.Equal((0, 0, 0), Pixel(picture, 122, 55));
        Assert.Equal((0, 0, 0), Pixel(picture, 60, 82));
        var (r, g, b) = Pixel(picture, 230, 330);
        // White at half alpha over black gives about 128; the range leaves room for rounding.
        Assert.InRange(r, 120, 135);
        Assert.Equal((r, r), (g, b));
    }

    [WindowFact]
    public void Sprites_keep_their_orientation_fills_cut_them_and_masks_clip_children()
    {
        // the engine stores rows bottom first: row 0 green, row 1 blue
        var texture = new EngineTexture(1, 2) { FilterPoint = true };
        texture.SetPixel(0, 0, Color.Green);
        texture.SetPixel(0, 1, Color.Blue);
        texture.Apply();
        ImageAt(new Vector2(0, 0), new Vector2(100, 100), Color.White).Sprite = Sprite.Create(texture);
        var fill = ImageAt(new Vector2(150, 0), new Vector2(100, 100), Color.Red);
        fill.Type = ImageType.Filled;
        // Half of the 100 pixels from x 150 remain, so the fill ends at x 200: 190 is red and 210
        // is black.
        fill.FillAmount = 0.5f;
        // The mask covers x 0 to 100 and y 200 to 300. Its own image is clear, so any white found
        // there comes from the child, which starts at (50, 250) in the picture.
        var mask = ImageAt(new Vector2(0, 200), new Vector2(100, 100), Color.Clear);
        mask.SceneObject.AddComponent<RectMask>();
        ImageAt(new Vector2(50, 50), new Vector2(200, 200), Color.White, mask.Transform);

        var picture = Frame();

        Assert.Equal((0, 0, 255), Pixel(picture, 50, 20));
        Assert.Equal((0, 255, 0), Pixel(picture, 50, 80));
        Assert.Equal((255, 0, 0), Pixel(picture, 190, 50));
        Assert.Equal((0, 0, 0), Pixel(picture, 210, 50));
        Assert.Equal((255, 255, 255), Pixel(picture, 90, 290));
        Assert.Equal((0, 0, 0), Pixel(picture, 110, 290)); // the child reaches x 250 but the mask ends at 100
        Assert.Equal((0, 0, 0), Pixel(picture, 90, 310));
    }

    [WindowFact]
    public void Text_draws_its_glyphs_inside_their_quads_in_the_colour_of_their_tag()
    {
        var text = UiFactory.CreateText("Title", canvas.Transform, "<color=#FF0000>HHH</color>", 48, TextAnchor.UpperLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 100));

        var picture = Frame();

        var quads = text.Quads;
        Assert.Equal(3, quads.CharacterCount);
        // the glyph boxes in picture pixels (origin top left), a pixel of slack for filtering
        var toScreen = text.RectTransform.LocalToScreenMatrix;
        var boxes = Enumerable.Range(0, 3).Select(i =>
        {
            // Vertex 0 is used as the bottom left and vertex 2 as the top right. Screen heights
            // count from the bottom, so the top edge in the picture comes from the top right
            // vertex.
            var bl = Vector2.Transform(quads[i].Vertices[0], toScreen);
            var tr = Vector2.Transform(quads[i].Vertices[2], toScreen);
            return Rect.MinMax(bl.X - 1, Height - tr.Y - 1, tr.X + 1, Height - bl.Y + 1);
        }).ToArray();
        var lit = 0;
        for (var y = 0; y < 100; y++)
            for (var x = 0; x < 300; x++)
            {
                var (r, g, b) = Pixel(picture, x, y);
                if (r + g + b == 0) continue;
                Assert.True(g < 40 && b < 40 && r > 0, $"pixel ({x}, {y}) is ({r}, {g}, {b}), not red");
                Assert.Contains(boxes, box => box.Contains(new Vector2(x + 0.5f, y + 0.5f)));
                lit++;
            }
        // The loop above skips black pixels and would pass on an empty picture; this count proves
        // that glyphs were drawn.
        Assert.True(lit > 200, $"only {lit} pixels of text were drawn");
    }

    [WindowFact]
    public void The_gui_draws_over_the_canvases()
    {
        ImageAt(Vector2.Zero, new Vector2(Width, Height), Color.Red);
        new SceneObject("Tools").AddComponent<BluePanel>();

        var picture = Frame(2);

        // The panel's box spans x 10 to 70 and y 10 to 50, so (15, 15) lies on it and (80, 15)
        // shows the canvas beside it.
        Assert.Equal((0, 0, 255), Pixel(picture, 15, 15));
        Assert.Equal((255, 0, 0), Pixel(picture, 80, 15));
    }

    [PointerFact]
    public void A_real_mouse_click_in_the_window_clicks_the_button_under_it()
    {
        const string title = "ui-pointer-test";
        var button = UiFactory.CreateButton("Go", canvas.Transform, "Go");
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80));
        var clicks = 0;
        using var _ = button.OnClick.Subscribe(_ => clicks++);
        Open(hidden: false, title);
        string? window = null;
        // The window may not be found by its title at once, so frames are stepped between the
        // searches, 100 at most.
        for (var i = 0; i < 100 && window == null; i++)
        {
            backend!.Step();
            window = PointerDriver.FindWindow(title);
        }
        Assert.NotNull(window);
        // the button's centre in window pixels, through the letterbox
        var box = backend!.Letterbox;
        var center = button.RectTransform.ScreenRect.Center;
        var x = box.X + (int)(center.X * box.Width / box.PictureWidth);
        // Screen heights count from the bottom and window pixels from the top, so the height is
        // flipped before it is scaled into the letterbox.
        var y = box.Y + (int)((box.PictureHeight - center.Y) * box.Height / box.PictureHeight);
        // Maps the point back to the device as a check on the arithmetic. The casts to int drop
        // fractions, hence the two pixels of tolerance.
        Assert.Equal(center, box.ToDevice(new Vector2(x, y)), new Vector2Comparer(2));

        PointerDriver.MoveTo(window, x, y);
        Steps(3);
        PointerDriver.Press();
        // The release waits until the button has seen the press; sent earlier, the two could
        // arrive within one frame.
        StepsUntil(() => button.IsPointerDown);
        Assert.True(button.IsPointerDown);
        PointerDriver.Release();
        StepsUntil(() => clicks > 0);
        Steps(3); // a second click would show by now

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, for half a minute of real time at most: a busy X
    /// server (or a busy machine running xdotool) can be seconds late to deliver, and a bound in frames
    /// would let a release overtake the press it follows.
    /// </summary>
    private void StepsUntil(Func<bool> condition)
    {
        // Running out of time raises nothing here, so the caller must assert the condition
        // afterwards.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(30)) Steps(1);
    }

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            backend!.Step();
            Thread.Sleep(20); // let the X server deliver the pointer events between frames
        }
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal within the tolerance may differ in their bits, so they all
        /// share one hash code.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class BluePanel : Component
    {
        private readonly GuiStyle blue = new() { Background = Color.Blue };

        protected override void OnGui() => Gui.Box(new Rect(10, 10, 60, 40), "", blue);
    }
}
