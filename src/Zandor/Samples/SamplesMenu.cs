using Engine;
using Engine.Scenes;
using Engine.UI;
using R3;
using Zandor.Samples.Assets;
using Zandor.Samples.MasterTable;
using Zandor.Samples.Network;
using Zandor.Samples.Record;
using Zandor.Samples.Settings;

namespace Zandor.Samples;

/// <summary>
/// The framework's showroom: a menu scene listing the sample scenes, each of which drives one of
/// the framework's libraries on a page of its own with a back button here.
/// </summary>
public static class SamplesMenu
{
    public const string Name = "Samples";

    /// <summary>Every sample: its scene, its button and a line saying what it shows.</summary>
    public static IReadOnlyList<SampleEntry> Entries { get; } =
    [
        new(PasswordRecordSample.Name, "Password record", "A record encrypted with a password, read back after a restart"),
        new(SettingsSample.Name, "Settings (MVP)", "Model, view and presenter over reactive properties, saved encrypted"),
        new(MasterTableSample.Name, "Master table", "Item definitions from a spreadsheet, searched in a scroll view"),
        new(AssetsSample.Name, "Assets and loaders", "Bundles through the asset loader, live reference counts, release to zero"),
        new(NetworkSample.Name, "Network commands", "Gate open, entry and login against the development API server"),
    ];

    /// <summary>The menu and every sample scene, for <c>--scene</c>.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [Name, .. Entries.Select(static e => e.Scene)];

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        PasswordRecordSample.Register();
        SettingsSample.Register();
        MasterTableSample.Register();
        AssetsSample.Register();
        NetworkSample.Register();
    }

    private static void Build(Scene scene)
    {
        var screen = SampleScreen.CreateMenu("Nimbo Samples");
        screen.Label("Each sample shows one of the framework's libraries at work.", 0, 90, 30, TextAnchor.UpperCenter, SampleScreen.Caption);
        var top = 110f;
        foreach (var entry in Entries)
        {
            var button = screen.Button(entry.Title, top);
            button.SceneObject.Name = entry.Scene;
            SampleScreen.Clicks(button).Subscribe(_ => SceneManager.LoadSceneAsync(entry.Scene)).AddTo(button);
            screen.Label(entry.Description, top + 104, 80, 26, TextAnchor.UpperCenter, SampleScreen.Caption);
            top += 200;
        }
    }
}
