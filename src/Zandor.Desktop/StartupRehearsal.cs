using Engine;
using Nimbo;
using Nimbo.AssetBundle;
using Nimbo.Text;
using Platform.Settings;

namespace Zandor.Desktop;

/// <summary>
/// Code the start-up runs on the main thread before the first frame, run once for practice off it
/// while the window opens: reading each setting the start checks, the text table, and a small
/// stage of our own through the stage checks. It reads no file and changes nothing the game sees;
/// the serializer keeps what it builds for each type, so the real reads find it built.
/// </summary>
public static class StartupRehearsal
{
    private const string Stage = """
        { "name": "Rehearsal", "pieces": [ { "kind": "floor", "length": 4, "items": [ { "material": "metal", "at": 1 } ] }, { "kind": "wall" }, { "kind": "floor", "length": 4 }, { "kind": "goal" } ] }
        """;

    public static void Run()
    {
        foreach (var type in (Type[])[typeof(TextList), typeof(BasicConfig), typeof(AdsConfig), typeof(DefineConfig), typeof(PluginConfig), typeof(PlatformSettings), typeof(AssetBundleConfig)])
            Resources.RehearseLoad(type);
        StageReader.Parse("rehearsal.json", Stage);
    }
}
