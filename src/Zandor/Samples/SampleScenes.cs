using Nimbo.AssetBundle;
using Zandor.Samples.Bundles;
using Zandor.Samples.CharacterTrack;
using Zandor.Samples.Showcase;
using Zandor.Samples.UiKit;

namespace Zandor.Samples;

/// <summary>
/// Every sample and demo scene in one list: the renderer's showcase, the character on its track, the
/// UI kit, the bundle loaders and the framework samples behind their menu. The game registers them
/// with its own scenes, so <c>--scene</c> and the console's Samples button find them.
/// </summary>
public static class SampleScenes
{
    /// <summary>The scene names, in the order the usage lists them.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [CharacterTrackScene.Name, ShowcaseScene.Name, UiKitScene.Name, BundlesScene.Name, .. SamplesMenu.SceneNames];

    public static void Register()
    {
        CharacterTrackScene.Register();
        ShowcaseScene.Register();
        UiKitScene.Register();
        SamplesMenu.Register();
        // after the samples menu's assets sample: both name their crate template alike, and this scene's crate is the one its bundle test expects
        BundlesScene.Register();
    }

    /// <summary>Points the asset loader at a web server (<c>--bundle-server</c>) instead of the streaming-assets folder, for the bundle samples.</summary>
    public static void UseBundleServer(string address)
    {
        AssetBundleConfig.OverrideLoadType(LoadType.Network);
        AssetBundleUtil.ResourceServerAddress = address.EndsWith('/') ? address : address + "/";
    }
}
