using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh host on a 1080×1920 screen, with helpers to build a canvas and touch it.</summary>
public abstract class UiTest : EngineTest
{
    /// <summary>A canvas laid out in 1080×1920 reference pixels.</summary>
    protected static Canvas NewCanvas(float match = 0f, int sortingOrder = 0, string name = "Canvas") =>
        UiFactory.CreateCanvas(name, new Vector2(1080, 1920), match, sortingOrder);

    protected void Frames(int count) => Host.RunFrames(count);

    /// <summary>Presses on the next frame and lifts on the one after, then runs a few more frames.</summary>
    protected void Tap(Vector2 screenPoint)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, screenPoint));
        Frames(3);
    }

    protected static void Play(ScriptedInput script) => Input.Play(script);

    protected static Vector2 Center(Graphic g) => g.RectTransform.ScreenRect.Center;

    protected static Vector2 Center(Selectable s) => s.RectTransform.ScreenRect.Center;
}
