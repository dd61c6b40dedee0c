/*
 * Checks that screen capture depends on the renderer in use. Without one that can read pictures
 * back, captures give null; once FakeCapture is set as the loop's renderer, ScreenCapture passes
 * the requests on to it and returns its textures.
 */
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public sealed class ScreenCaptureTests : EngineTest
{
    [Fact]
    public void Without_a_window_there_is_nothing_to_capture()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        Host.RunFrames(2);

        Assert.False(ScreenCapture.IsAvailable);
        Assert.Null(ScreenCapture.CaptureScreenshotAsTexture());
        Assert.Null(ScreenCapture.CaptureCamera(camera, 64, 64));
        // A bad size throws even though no backend is there to capture, so it is not hidden behind
        // the null result.
        Assert.Throws<ArgumentOutOfRangeException>(() => ScreenCapture.CaptureCamera(camera, 0, 64));
    }

    [Fact]
    public void A_backend_that_reads_pictures_back_serves_the_captures()
    {
        var backend = new FakeCapture();
        Host.Loop.Renderer = backend;
        var camera = new SceneObject("Camera").AddComponent<Camera>();

        Assert.True(ScreenCapture.IsAvailable);
        Assert.Equal((Screen.Width, Screen.Height), Size(ScreenCapture.CaptureScreenshotAsTexture()));
        // Unequal sides would reveal a swapped width and height.
        Assert.Equal((32, 48), Size(ScreenCapture.CaptureCamera(camera, 32, 48)));
        Assert.Same(camera, backend.Captured);
    }

    private static (int, int) Size(Texture2D? texture) => (texture!.Width, texture.Height);

    private sealed class FakeCapture : IRenderBackend, IScreenCapture
    {
        /// <summary>
        /// Remembers the last camera passed in, so the test can tell that the caller's own instance
        /// arrived.
        /// </summary>
        public Camera? Captured { get; private set; }

        public void Render() { }

        public Texture2D CaptureScreen() => new(Screen.Width, Screen.Height);

        public Texture2D RenderCamera(Camera camera, int width, int height)
        {
            Captured = camera;
            return new Texture2D(width, height);
        }
    }
}
