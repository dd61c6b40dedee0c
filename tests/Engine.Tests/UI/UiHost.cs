using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host on a phone screen of the given size, with helpers to build a canvas and touch it.</summary>
internal sealed class UiHost : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "ui-tests", Guid.NewGuid().ToString("N"));

    public UiHost(int width = 1080, int height = 1920)
    {
        Host = new GameHost(new GameHostOptions
        {
            DataDirectory = directory,
            EchoLog = false,
            Device = new DeviceProfile { Name = "test", Width = width, Height = height },
        });
    }

    public GameHost Host { get; }

    /// <summary>A canvas laid out in 1080×1920 reference pixels.</summary>
    public static Canvas Canvas(float match = 0f, int sortingOrder = 0, string name = "Canvas") =>
        UiFactory.CreateCanvas(name, new Vector2(1080, 1920), match, sortingOrder);

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Presses on the next frame and lifts on the one after, then runs a few more frames.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, screenPoint));
        Frames(3);
    }

    public void Play(ScriptedInput script) => Input.Play(script);

    public static Vector2 Center(Graphic g) => g.RectTransform.ScreenRect.Center;

    public static Vector2 Center(Selectable s) => s.RectTransform.ScreenRect.Center;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(directory, recursive: true); }
        catch (IOException) { }
    }
}
