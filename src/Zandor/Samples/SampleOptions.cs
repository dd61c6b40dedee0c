using System.ComponentModel;
using Engine.Scenes;
using Platform.DevConsole;

namespace Zandor.Samples;

/// <summary>The debug panel's way into the framework samples: a "Samples" button on the console's options page.</summary>
public sealed class SampleOptions
{
    public const string Category = "Samples";

    private SampleOptions()
    {
    }

    public static SampleOptions Current { get; } = new();

    /// <summary>Puts the button on the console's options page.</summary>
    public static void OnStartup() => DevConsole.AddOptionContainer(Current);

    /// <summary>Opens the samples menu, closing the console so the samples are not opened under it.</summary>
    [Category(Category)]
    public void Samples()
    {
        DevConsole.View?.Close();
        SceneManager.LoadSceneAsync(SamplesMenu.Name);
    }
}
