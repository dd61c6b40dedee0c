/*
 * Assigns an id the first time a name is requested and records the reverse entry, so NameOf can
 * recover the name.
 */
using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>Stable integer identifiers of shader property names, so per-frame code avoids string lookups.</summary>
public static class ShaderProperty
{
    private static readonly ConcurrentDictionary<string, int> ids = new();
    private static readonly ConcurrentDictionary<int, string> names = new();

    /// <summary>
    /// Static initialisers run in textual order, so these must stay below both dictionaries; Color
    /// gets 1, MainTex 2.
    /// </summary>
    public static readonly int Color = ToId("_Color");
    public static readonly int MainTex = ToId("_MainTex");

    public static int ToId(string name) => ids.GetOrAdd(name, static n =>
    {
        var id = ids.Count + 1;
        names[id] = n;
        return id;
    });

    public static string NameOf(int id) => names.TryGetValue(id, out var n) ? n : "";
}
