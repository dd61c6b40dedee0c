using Engine;

namespace Platform.DevConsole;

/// <summary>
/// The developer console of debug builds: a floating trigger button that opens a panel with a
/// page of named logs, an options page filled from registered option containers, and a page of
/// system information. Everything hangs under one object named <see cref="RootObjectName"/>,
/// drawn with ordinary canvases; the panel's canvas is made the first time it opens, so code that
/// adapts the console's canvases watches the root's children.
/// </summary>
public static class DevConsole
{
    public const string RootObjectName = "DevConsole";

    /// <summary>The name of the trigger button's container (its rectangle sets the button's size).</summary>
    public const string TriggerObjectName = "DevConsoleTrigger";

    /// <summary>Above the game, its popups and the ad and consent overlays.</summary>
    public const int SortingOrder = 32000;

    private static readonly List<object> containers = [];
    private static DevConsoleView? view;

    static DevConsole() => GameHost.RegisterStateReset(static () =>
    {
        containers.Clear();
        view = null;
    });

    /// <summary>The console, once <see cref="Initialize"/> has made it; null before, and after its root was destroyed.</summary>
    public static DevConsoleView? View => view.Exists() ? view : null;

    /// <summary>The registered option containers, in the order they were added.</summary>
    public static IReadOnlyList<object> OptionContainers => containers;

    /// <summary>Counts every change of <see cref="OptionContainers"/>, so the options page knows to build itself again.</summary>
    internal static int OptionsVersion { get; private set; }

    /// <summary>Makes the console (root, trigger button) unless it exists; <paramref name="logs"/> gives the logs to list.</summary>
    public static DevConsoleView Initialize(Func<IReadOnlyList<IConsoleLog>> logs)
    {
        ArgumentNullException.ThrowIfNull(logs);
        if (view.Exists()) return view!;
        var root = new SceneObject(RootObjectName);
        SceneObject.DontDestroyOnLoad(root);
        view = root.AddComponent<DevConsoleView>();
        view.Build(logs);
        return view;
    }

    /// <summary>Shows <paramref name="container"/>'s public parameterless operations as buttons and its public properties as controls.</summary>
    public static void AddOptionContainer(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (containers.Contains(container)) return;
        containers.Add(container);
        OptionsVersion++;
    }

    public static void RemoveOptionContainer(object container)
    {
        if (containers.Remove(container)) OptionsVersion++;
    }
}
