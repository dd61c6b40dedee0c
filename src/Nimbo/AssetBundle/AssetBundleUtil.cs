using System.Globalization;
using Engine;

namespace Nimbo.AssetBundle;

/// <summary>
/// The base address of the platform's bundles and manifest, built from the configuration:
/// "{source}/{folder name}/{asset version}/{platform folder}". The base is kept once computed, so the
/// server address and asset version are set before the loader is first used.
/// </summary>
public static class AssetBundleUtil
{
    private static string? platformBaseUrl;
    private static string? platformFolderForAssetBundles;
    private static bool platformFolderKnown;
    private static string? resourceServerAddress;

    static AssetBundleUtil() => GameHost.RegisterStateReset(ResetState);

    /// <summary>The base address, or null without the configuration asset (then computed again on the next use).</summary>
    public static string? PlatformBaseUrl => platformBaseUrl ??= GetAssetBundleUrl();

    /// <summary>The folder of the running platform (from the device profile), or null where there is none.</summary>
    public static string? PlatformFolderForAssetBundles
    {
        get
        {
            if (!platformFolderKnown)
            {
                platformFolderForAssetBundles = GetPlatformFolderForAssetBundles(Application.Platform);
                platformFolderKnown = true;
            }
            return platformFolderForAssetBundles;
        }
    }

    public static string? ResourceServerAddress
    {
        get => resourceServerAddress;
        set => resourceServerAddress = value;
    }

    public static string? GetPlatformFolderForAssetBundles(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => "Android",
        RuntimePlatform.WebGLPlayer => "WebGL",
        RuntimePlatform.OSXPlayer => "OSX",
        RuntimePlatform.WindowsPlayer => "Windows",
        _ => null,
    };

    public static string? GetAssetBundleUrl()
    {
        if (AssetBundleConfig.Instance == null) return null;
        var folder = AssetBundleConfig.AssetBundleFolderName;
        var version = AssetBundleConfig.AssetVersion;
        var platform = PlatformFolderForAssetBundles;
        switch (AssetBundleConfig.LoadType)
        {
            case LoadType.ResourcesLoad:
                return Format("file://{0}/{1}/{2}", Application.DataPath.Replace("Assets", folder, StringComparison.Ordinal), version, platform);
            case LoadType.StreamingAssets:
                return Format("{0}/{1}/{2}/{3}", Application.StreamingAssetsPath, folder, version, platform);
            case LoadType.Network:
                if (string.IsNullOrEmpty(resourceServerAddress)) resourceServerAddress = AssetBundleConfig.DefaultServerAddress;
                // the server address ends with "/" itself
                return Format("{0}{1}/{2}/{3}", resourceServerAddress, folder, version, platform);
            default:
                return null;
        }
    }

    private static string Format(string format, params object?[] parts) => string.Format(CultureInfo.InvariantCulture, format, parts);

    private static void ResetState()
    {
        platformBaseUrl = null;
        platformFolderForAssetBundles = null;
        platformFolderKnown = false;
        resourceServerAddress = null;
    }
}
