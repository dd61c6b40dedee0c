using Engine;
using Engine.Scenes;
using Engine.UI;
using Zandor.Samples;

namespace Zandor.Tests.Samples;

/// <summary>Opens a sample scene on a headless host and works its controls through scripted input, frame by frame.</summary>
public sealed class SampleDriver : IDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("samples-").FullName;

    /// <param name="contentDirectory">A content folder of the test's own (a changed configuration), instead of the shipped one.</param>
    public SampleDriver(string? contentDirectory = null)
    {
        Host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, ContentDirectory = contentDirectory, EchoLog = false });
        SamplesMenu.Register();
    }

    public GameHost Host { get; }

    /// <summary>Loads <paramref name="scene"/> and runs until its components have started.</summary>
    public void Open(string scene)
    {
        var load = Host.Start(scene);
        Assert.True(Host.RunUntil(() => load.IsDone, 60), $"{scene} did not load");
        Host.RunFrames(3);
    }

    /// <summary>Waits for a scene that a button started loading.</summary>
    public void WaitFor(string scene)
    {
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == scene && !SceneManager.IsBusy, 120), $"{scene} did not open");
        Host.RunFrames(3);
    }

    public void Tap(Selectable control)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, control.RectTransform.ScreenRect.Center));
        Host.RunFrames(3);
        // the clicks are guarded against double taps for this many frames
        Host.RunFrames(BasePopup.ClickGuardFrames);
    }

    /// <summary>Focuses <paramref name="field"/> with a tap and types <paramref name="text"/>, then ends the edit with Enter.</summary>
    public void Type(InputField field, string text)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, field.RectTransform.ScreenRect.Center));
        Host.RunFrames(3);
        Assert.True(field.IsFocused);
        foreach (var c in text) Input.Enqueue(InputEvent.Char(c));
        Host.RunFrames(1);
        Input.Enqueue(InputEvent.KeyPress(KeyCode.Return));
        Host.RunFrames(1);
        Input.Enqueue(InputEvent.KeyRelease(KeyCode.Return));
        Host.RunFrames(1);
    }

    public static T Find<T>(string objectName) where T : Component =>
        SceneObject.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on \"{objectName}\"");

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }
}
