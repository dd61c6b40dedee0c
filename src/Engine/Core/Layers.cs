namespace Engine;

/// <summary>The layer table: 32 layers, some named. Masks have bit <c>1 &lt;&lt; layer</c> set.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int AllMask = ~0;

    private static readonly string[] names = new string[32];

    static Layers() => ResetNames();

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static void SetName(int layer, string name) => names[layer] = name;

    internal static void ResetNames()
    {
        Array.Fill(names, "");
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
    }
}
