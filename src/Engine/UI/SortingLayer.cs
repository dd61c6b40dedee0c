namespace Engine.UI;

/// <summary>
/// The table of sorting layers canvases draw in: layers draw in the order of their values, and
/// inside a layer by <see cref="Canvas.SortingOrder"/>. "Default" (id 0, value 0) always exists;
/// layers added later draw above it in the order they were added.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    public const int DefaultId = 0;

    private static readonly List<string> names = [DefaultName];

    static SortingLayer() => GameHost.RegisterStateReset(Reset);

    /// <summary>The layer's id, or -1 when no layer has that name.</summary>
    public static int NameToID(string name) => names.IndexOf(name);

    /// <summary>The layer's name, or "" for an id that names no layer.</summary>
    public static string IDToName(int id) => IsValid(id) ? names[id] : "";

    public static bool IsValid(int id) => id >= 0 && id < names.Count;

    /// <summary>Where the layer draws among the others (ids are handed out in drawing order).</summary>
    public static int GetLayerValueFromID(int id) => IsValid(id) ? id : 0;

    /// <summary>Adds a layer above the existing ones and gives its id; a name already there gives that layer's id.</summary>
    public static int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = names.IndexOf(name);
        if (existing >= 0) return existing;
        names.Add(name);
        return names.Count - 1;
    }

    private static void Reset()
    {
        names.Clear();
        names.Add(DefaultName);
    }
}
