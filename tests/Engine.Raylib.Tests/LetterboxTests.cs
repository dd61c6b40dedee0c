using System.Numerics;

namespace Engine.Raylib.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the device's own aspect: no bars
    [InlineData(800, 960, 130, 0, 540, 960)] // wider: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller: bars top and bottom
    [InlineData(2160, 3840, 0, 0, 2160, 3840)] // larger than the device: scaled up
    [InlineData(0, 0, 0, 0, 1, 1)] // a minimised window still maps somewhere
    public void The_picture_fits_whole_and_centred(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, 1080, 1920);
        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(130, 0, 0, 1920)] // picture's top-left corner
    [InlineData(670, 960, 1080, 0)] // bottom-right corner
    [InlineData(400, 480, 1080 * 270 / 540f, 960)] // centre
    [InlineData(130, 720, 0, 480)] // left edge, a quarter up from the bottom
    [InlineData(20, 480, 0, 960)] // on the left bar: clamped to the picture's edge
    [InlineData(790, -50, 1080, 1920)] // beyond the top-right: clamped
    public void Window_points_map_to_device_pixels_with_y_up(float wx, float wy, float dx, float dy)
    {
        var box = Letterbox.Fit(800, 960, 1080, 1920);
        Assert.Equal(new Vector2(dx, dy), box.ToDevice(new Vector2(wx, wy)));
    }

    [Theory]
    [InlineData(130, 0, true)]
    [InlineData(669.5f, 959.5f, true)]
    [InlineData(129.5f, 480, false)]
    [InlineData(670, 480, false)]
    [InlineData(400, 960, false)]
    public void Only_the_picture_counts_as_inside(float wx, float wy, bool inside) =>
        Assert.Equal(inside, Letterbox.Fit(800, 960, 1080, 1920).Contains(new Vector2(wx, wy)));

    [Theory]
    [InlineData(1080, 1920, 0, 0, 540, 960)] // no monitor known: the default height
    [InlineData(1080, 1920, 1920, 1200, 540, 960)] // a roomy monitor: the default height
    [InlineData(1080, 1920, 1280, 1024, 518, 921)] // a short monitor: 90% of its height
    [InlineData(1170, 2532, 1920, 1080, 444, 960)]
    [InlineData(1920, 1080, 1280, 1024, 1152, 648)] // a landscape device on a narrow monitor: 90% of its width
    public void The_first_window_size_keeps_the_device_aspect_and_fits_the_monitor(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowLayout.InitialSize(w, h, mw, mh));
}
