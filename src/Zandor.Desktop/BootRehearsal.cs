using System.Collections.Concurrent;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Nimbo;
using Nimbo.Network;

namespace Zandor.Desktop;

/// <summary>
/// Code the boot's first frames run, run once for practice off the main thread before they need
/// it: reading the network configuration, encoding the two save records the first start writes,
/// matching a pattern, and writing a record of the kind the platform services' log writes when
/// they start. It reads and writes no file and changes nothing the game sees; the serializer
/// shares what it builds between option sets that are alike, so the real calls find it.
/// </summary>
public static class BootRehearsal
{
    // alike the services log's own options (an unlike set only loses the practice)
    private static readonly JsonSerializerOptions serviceLogOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // generic code the boot's second frame runs over these shapes: compiled per shape at its first
    // call, where preparing the boot's own methods does not reach (it was some 140 compilations,
    // about 20 ms, of that frame)
    private static readonly Type[] bootGenerics =
    [
        typeof(JsonSaveData<NetworkSaveData>), typeof(JsonSaveData<UserSaveData>), typeof(SingletonComponent<NetworkManager>),
        typeof(Dictionary<string, JsonElement>), typeof(Dictionary<string, JsonElement>.Enumerator), typeof(KeyValuePair<string, JsonElement>),
        typeof(Dictionary<(LogLevel, string), object>), ComparerOf<(LogLevel, string)>(),
        typeof(RequestEncoderWithNetworkActivity<CommandBase.RequestBodyBase>), typeof(JsonEncoder<CommandBase.RequestBodyBase>),
        typeof(AnonymousRequestEncoder<CommandBase.RequestBodyBase>), typeof(NetworkType?), typeof(Color?),
        typeof(HashSet<KeyCode>), typeof(List<double>), typeof(Span<UiVertex>), typeof(ReadOnlySpan<UiVertex>),
        typeof(Span<Color>), typeof(Span<Vector2>), typeof(ConcurrentDictionary<Type, (bool, bool, bool, bool)>),
        ComparerOf<TextAnchor>(), ComparerOf<Color>(), ComparerOf<Rect>(), ComparerOf<float>(),
    ];

    // the comparer the runtime picks for the type, whose own methods are what equality calls run
    private static Type ComparerOf<T>() => EqualityComparer<T>.Default.GetType();

    /// <summary>
    /// Compiles the generic code the boot's frames run over the shapes they use, and calls what
    /// preparing leaves to the first call (the small lookups the compiler would rather inline, the
    /// request encoder's generic builders).
    /// </summary>
    public static void PrepareGenerics()
    {
        CodeWarmUp.PrepareTypes(bootGenerics);
        var values = new Dictionary<string, JsonElement> { ["rehearsal"] = default };
        values["rehearsal"] = default;
        _ = values.ContainsKey("rehearsal") && values.TryGetValue("rehearsal", out _) && values.Count(static v => v.Key.Length > 0) == 1;
        _ = new HashSet<KeyCode> { KeyCode.Space }.Contains(KeyCode.Space);
        _ = NetworkManager.BuildEncoder(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
    }

    public static void Run()
    {
        Resources.RehearseLoad(typeof(NetworkConfig));
        NetworkSaveData.RehearseEncoding();
        UserSaveData.RehearseEncoding();
        // the device's performance grade is a pattern match; the first one builds the matcher's machinery
        Regex.IsMatch("Rehearsal GPU 100", "^Rehearsal", RegexOptions.None, TimeSpan.FromSeconds(1));
        Regex.Match("Rehearsal GPU 100", "[0-9]+", RegexOptions.None, TimeSpan.FromSeconds(1));
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["service"] = "rehearsal",
            ["event"] = "init",
            ["parameters"] = new Dictionary<string, object?> { ["count"] = 1, ["kind"] = "text", ["on"] = true, ["ratio"] = 0.5 },
            ["time"] = DateTimeOffset.UtcNow.ToString("O"),
            ["frame"] = 0,
        }, serviceLogOptions);
    }
}
