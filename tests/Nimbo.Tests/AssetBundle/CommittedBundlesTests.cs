/*
 * Checks the shipped bundles against their shipped manifest, once per device profile. The host is
 * created first because the platform folder and base address used to find the files depend on the
 * device. Each listed bundle is then read from disk and compared with its entry, and a few known
 * assets are opened.
 */
using Engine;
using Engine.Bundles;
using Engine.Rendering;
using Nimbo.AssetBundle;

namespace Nimbo.Tests.AssetBundle;

public sealed class CommittedBundlesTests
{
    public static TheoryData<string> Devices() => ["android", "iphone"];

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_shipped_manifest_names_bundles_that_all_open_at_their_addresses(string device)
    {
        using var host = new ConfiguredHost(device: Platform.Devices.DeviceProfiles.Find(device));
        var folder = AssetBundleUtil.PlatformFolderForAssetBundles!;
        var manifestPath = AssetBundleUtil.PlatformBaseUrl!.UrlCombine($"Custom{folder}Manifest{AssetBundleConfig.CustomManifestExtension}");
        var manifest = new CustomAssetBundleManifest(File.ReadAllBytes(manifestPath));

        Assert.Equal(["textures/shared", "ui/icons", "templates/props", "scenes/sample"], manifest.GetAllAssetBundles());
        // Dependencies come before the bundles that need them, so the shared textures lead the
        // list.
        Assert.Equal(["textures/shared", "templates/props", "ui/icons"], manifest.GetAllDependencies("scenes/sample"));
        foreach (var name in manifest.GetAllAssetBundles())
        {
            var bytes = File.ReadAllBytes(AssetBundleUtil.PlatformBaseUrl!.UrlCombine(name + AssetBundleConfig.FilenameExtension));
            // Hash and size are recomputed from the file's bytes, so a bundle rebuilt without its
            // manifest, or the reverse, fails here.
            Assert.Equal(manifest.GetAssetBundleHash(name), Hash128.Compute(bytes));
            Assert.Equal(manifest.GetAssetBundleFileSize(name), bytes.Length);
            Assert.Equal(name, Bundle.LoadFromMemory(bytes).Name);
        }

        var icons = Bundle.LoadFromFile(AssetBundleUtil.PlatformBaseUrl!.UrlCombine("ui/icons"));
        Assert.Equal(32, icons.LoadAsset<Texture2D>("star")!.Width);
        Assert.Equal(3, icons.LoadAsset<IconLayout>("iconlayout")!.columns);
        Assert.Equal(["sample"], Bundle.LoadFromFile(AssetBundleUtil.PlatformBaseUrl!.UrlCombine("scenes/sample")).SceneNames);
    }

    /// <summary>
    /// A type local to the test that receives the "iconlayout" asset; the expected 3 arrives in its
    /// columns field.
    /// </summary>
    public sealed class IconLayout
    {
        public int columns;
    }
}
