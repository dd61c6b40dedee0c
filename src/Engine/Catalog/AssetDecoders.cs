using System.Collections.Concurrent;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Catalog;

/// <summary>
/// The engine's table of asset types by name ("Texture2D", "AudioClip", "TextAsset", "Bytes",
/// "Template") and how the bytes of each decode. The catalog and bundle files share it, so an
/// asset type taught once is understood by both.
/// </summary>
public static class AssetDecoders
{
    public const string TemplateTypeName = "Template";

    /// <summary>A configuration asset: JSON read into whatever type it is asked for, so it has no fixed type here.</summary>
    public const string ConfigTypeName = "Config";

    // bundles decode on worker threads while the game may teach new types
    private static readonly ConcurrentDictionary<string, (Type Type, Func<byte[], string, object>? Decode)> table = new()
    {
        ["Texture2D"] = (typeof(Texture2D), static (bytes, name) => Texture2D.FromImage(bytes, name)),
        ["TextAsset"] = (typeof(TextAsset), static (bytes, name) => new TextAsset(name, System.Text.Encoding.UTF8.GetString(bytes))),
        // a clip is named as it is asked for: "Sound/SE/Goal" gives "Goal"
        ["AudioClip"] = (typeof(AudioClip), static (bytes, name) => AudioClip.FromWav(name[(name.LastIndexOf('/') + 1)..], bytes)),
        ["Bytes"] = (typeof(byte[]), static (bytes, _) => bytes),
        // templates are code registered with Resources; they are found by name and have no bytes
        [TemplateTypeName] = (typeof(Template), null),
    };

    /// <summary>
    /// Whether configuration JSON can be asked for as <paramref name="type"/>: its text, or any concrete
    /// class to read it into other than the asset types of this table (JSON is no texture).
    /// </summary>
    public static bool ReadsConfigAs(Type type) =>
        type == typeof(TextAsset)
        || (type.IsClass && !type.IsAbstract && type != typeof(object) && type != typeof(string) && !type.IsArray
            && !table.Values.Any(e => e.Type.IsAssignableFrom(type)));

    /// <summary>Configuration JSON as <paramref name="type"/> (see <see cref="ReadsConfigAs"/>); malformed JSON throws.</summary>
    public static object DecodeConfig(byte[] bytes, Type type, string name)
    {
        var json = System.Text.Encoding.UTF8.GetString(bytes);
        return type == typeof(TextAsset) ? new TextAsset(name, json) : JsonUtility.FromJson(json, type);
    }

    /// <summary>Teaches the engine an asset type: assets of type <paramref name="typeName"/> decode with <paramref name="decode"/>.</summary>
    public static void Register<T>(string typeName, Func<byte[], string, T> decode) where T : class =>
        table[typeName] = (typeof(T), (bytes, name) => decode(bytes, name));

    /// <summary>The C# type that assets of <paramref name="typeName"/> decode to, or null for an unknown name.</summary>
    public static Type? TypeOf(string typeName) => table.TryGetValue(typeName, out var e) ? e.Type : null;

    /// <summary>Whether assets of <paramref name="typeName"/> are decoded from bytes (templates are not).</summary>
    public static bool HasBytes(string typeName) => table.TryGetValue(typeName, out var e) && e.Decode != null;

    /// <summary>Decodes the bytes of an asset named <paramref name="name"/>; throws for an unknown type or bad bytes.</summary>
    public static object Decode(string typeName, byte[] bytes, string name)
    {
        if (!table.TryGetValue(typeName, out var e)) throw new InvalidDataException($"unknown asset type \"{typeName}\".");
        if (e.Decode == null) throw new InvalidDataException($"assets of type \"{typeName}\" are not decoded from bytes.");
        return e.Decode(bytes, name);
    }
}
