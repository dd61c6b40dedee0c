/*
 * Checks the image manager's three jobs: cutting a rectangle out of an image, merging two images
 * and capturing a camera or the screen. Cutting and merging work on plain textures and need no
 * host. Capturing needs a host whose loop has a renderer, so PictureWindow is set there and notes
 * the camera, height and frame it was asked for. ScreenTaker makes the screen request from inside
 * a frame, which lets the test step frames and see when the task completes.
 */
using Engine;
using Engine.Rendering;

namespace Zandor.Tests.Services;

public class ImageCaptureManagerTests
{
    private static ImageCaptureManager Capture => ImageCaptureManager.Instance;

    /// <summary>An image whose every pixel tells its own column and row.</summary>
    private static Texture2D Numbered(int width, int height)
    {
        var image = new Texture2D(width, height);
        // Column and row are stored as bytes, so a pixel identifies its place only while both
        // sides are at most 256. The tests stay at or below 101.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                image.SetPixel(x, y, Color.FromBytes((byte)x, (byte)y, 7));
        return image;
    }

    /// <summary>
    /// The cut starts at the image's centre, plus the rect's position, minus half the cut's size.
    /// In the third row that gives column 50 + 10 - 10 = 50 and row 40 - 5 - 15 = 20. In the
    /// fourth, -0.9 becomes 0, so the row is 50 - 5 = 45; rounding down would give 44.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0f, 0f, 50f, 50f, 25, 25)]
    [InlineData(101, 101, 0f, 0f, 51f, 51f, 25, 25)]
    [InlineData(100, 80, 10f, -5f, 20f, 30f, 50, 20)]
    [InlineData(100, 100, 0.9f, -0.9f, 10.7f, 10.2f, 45, 45)] // sizes and offsets truncate towards zero
    [InlineData(9, 7, -2f, 1f, 4f, 3f, 0, 3)] // touching the left and top edges
    public void A_cut_out_is_centred_on_the_images_centre_plus_the_rects_position(
        int baseWidth, int baseHeight, float x, float y, float width, float height, int fromColumn, int fromRow)
    {
        var cut = Capture.TrimTexture2D(Numbered(baseWidth, baseHeight), new Rect(x, y, width, height));
        Assert.Equal(((int)width, (int)height), (cut.Width, cut.Height));
        for (var row = 0; row < cut.Height; row++)
            for (var column = 0; column < cut.Width; column++)
            {
                // Red and green hold the source column and row, so each pixel tells where it was
                // copied from.
                var (r, g, _, _) = cut.GetPixel(column, row).ToBytes();
                Assert.Equal(((byte)(fromColumn + column), (byte)(fromRow + row)), (r, g));
            }
    }

    /// <summary>
    /// The first cut would span columns 75 to 105 of 100, and the second would start at row -5. The
    /// third lies inside the image, but its width of 0.5 truncates to 0, and an empty cut is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 30f, 10f)]
    [InlineData(0f, -40f, 10f, 30f)]
    [InlineData(0f, 0f, 0.5f, 10f)]
    public void A_cut_out_reaching_outside_the_image_is_refused(float x, float y, float width, float height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Capture.TrimTexture2D(Numbered(100, 100), new Rect(x, y, width, height)));

    /// <summary>
    /// For alpha 128, a is about 0.502. Red is 200 × 0.498 ≈ 100, green 100 × 0.498 + 255 × 0.502 ≈
    /// 178, and alpha 255 × 0.498 + 128 × 0.502 ≈ 191.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 200, 100, 0, 255 })] // a clear pixel keeps the base
    [InlineData(255, new byte[] { 0, 255, 100, 255 })] // an opaque one replaces it, alpha 1
    [InlineData(128, new byte[] { 100, 178, 50, 191 })] // alpha blends alpha too: 1 × (1 − a) + a × a
    public void A_merge_blends_the_added_image_over_the_base_on_all_four_channels(byte addedAlpha, byte[] expected)
    {
        var under = new Texture2D(2, 1);
        under.Fill(Color.FromBytes(200, 100, 0, 255));
        var over = new Texture2D(2, 1);
        over.Fill(Color.FromBytes(0, 255, 100, addedAlpha));
        var merged = Capture.MergeTexture(under, over);
        // Each pixel takes four bytes, so the two slices are the first and second pixel.
        Assert.Equal(expected, merged.RawData[..4].ToArray());
        Assert.Equal(expected, merged.RawData[4..].ToArray());
    }

    [Fact]
    public void A_merge_goes_by_pixel_index_and_needs_enough_added_pixels()
    {
        // Both images hold four pixels in different shapes; the merge accepts them, and the result
        // takes the base's shape.
        var under = new Texture2D(2, 2);
        var over = new Texture2D(4, 1);
        over.SetPixel(2, 0, Color.White);
        var merged = Capture.MergeTexture(under, over);
        Assert.Equal((2, 2), (merged.Width, merged.Height));
        Assert.Equal(Color.White, merged.GetPixel(0, 1)); // index 2 is the first pixel of the second row
        // Nine base pixels against four added ones: too few, so the merge throws.
        Assert.Throws<ArgumentException>(() => Capture.MergeTexture(new Texture2D(3, 3), over));
    }

    [Fact]
    public async Task Captures_come_from_the_window_a_camera_at_once_the_screen_a_frame_later()
    {
        using var host = new ServicesHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // No renderer that can capture is set yet, so the result is null and not an exception.
        Assert.Null(Capture.CaptureTexture2D(camera));

        var window = new PictureWindow();
        host.Host.Loop.Renderer = window;
        var view = Capture.CaptureTexture2D(camera)!;
        // With no size given, the camera is rendered at 750 × 1334.
        Assert.Equal((750, 1334, camera), (view.Width, view.Height, window.Camera));
        // Tuple elements are evaluated left to right, so the height is read after the capture has
        // set it.
        Assert.Equal((64, 32), (Capture.CaptureTexture2D(camera, 64, 32)!.Width, window.Height));

        var taker = new SceneObject("Taker").AddComponent<ScreenTaker>();
        // The first frame runs the component's update, which makes the request; the second
        // completes it.
        host.Host.RunFrames(1);
        Assert.False(taker.Shot!.IsCompleted);
        host.Host.RunFrames(1);
        Assert.True(taker.Shot.IsCompleted);
        var shot = await taker.Shot;
        Assert.Equal((Screen.Width, Screen.Height, taker.AskedIn + 1), (shot!.Width, shot.Height, window.ScreenFrame));
    }

    /// <summary>Asks for the screen in its first update, as game code would.</summary>
    private sealed class ScreenTaker : Component
    {
        public Task<Texture2D?>? Shot { get; private set; }

        public int AskedIn { get; private set; }

        protected override void Update()
        {
            // Asks once only. A request in the second frame would replace the task under test with
            // a new, unfinished one.
            if (Shot != null) return;
            AskedIn = Time.FrameCount;
            Shot = Capture.CaptureTexture2D();
        }
    }

    /// <summary>A window that hands out pictures of the asked size and notes what it was asked for.</summary>
    private sealed class PictureWindow : IRenderBackend, IScreenCapture
    {
        public Camera? Camera { get; private set; }

        public int Height { get; private set; }

        /// <summary>
        /// Starts at -1, so a capture that was not made cannot pass for one in a real frame.
        /// </summary>
        public int ScreenFrame { get; private set; } = -1;

        public void Render() { }

        public Texture2D CaptureScreen()
        {
            ScreenFrame = Time.FrameCount;
            return new Texture2D(Screen.Width, Screen.Height);
        }

        public Texture2D RenderCamera(Camera camera, int width, int height)
        {
            (Camera, Height) = (camera, height);
            return new Texture2D(width, height);
        }
    }
}
