using System.Text.Json.Serialization;
using Engine;

namespace Nimbo.AssetBundle;

/// <summary>
/// Settings of the asset bundle system, read from the built-in resource "Nimbo.AssetBundle.Config":
/// which source the loader uses, where bundles live and how long a download may stall.
/// </summary>
public sealed class AssetBundleConfig
{
    public const string ConfigName = "Nimbo.AssetBundle.Config";

    private static AssetBundleConfig? instance;
    private static string? assetVersion;
    private static LoadType? loadTypeOverride;

    [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<LoadType>))] private LoadType loadType = LoadType.StreamingAssets;
    [JsonInclude] private string assetBundleFolderName = "AssetBundles";
    [JsonInclude] private string defaultServerAddress = "";
    [JsonInclude] private float timeOutSeconds = 30f;
    [JsonInclude] private string defaultAssetVersion = "1.0.0";
    [JsonInclude] private string filenameExtension = "";
    [JsonInclude] private string customManifestExtension = "";

    static AssetBundleConfig() => GameHost.RegisterStateReset(ResetState);

    /// <summary>The loaded configuration, or null while the resource is missing (looked for again on the next call).</summary>
    public static AssetBundleConfig? Instance => instance ??= Resources.TryLoad<AssetBundleConfig>(ConfigName);

    /// <summary>The configured source kind, unless <see cref="OverrideLoadType"/> set another for this run.</summary>
    public static LoadType LoadType => loadTypeOverride ?? Required.loadType;

    /// <summary>Uses another source kind for this run (the desktop's --bundle-server picks the network); null goes back to the configured one.</summary>
    public static void OverrideLoadType(LoadType? loadType) => loadTypeOverride = loadType;

    public static string AssetBundleFolderName => Required.assetBundleFolderName;

    public static string DefaultServerAddress => Required.defaultServerAddress;

    public static float TimeOutSeconds => Required.timeOutSeconds;

    public static string FilenameExtension => Required.filenameExtension;

    public static string CustomManifestExtension => Required.customManifestExtension;

    /// <summary>The version folder: the one set at run time when there is one, else the configured default.</summary>
    public static string AssetVersion
    {
        get => string.IsNullOrEmpty(assetVersion) ? Required.defaultAssetVersion : assetVersion;
        set => assetVersion = value;
    }

    private static AssetBundleConfig Required => Instance ?? throw new ResourceNotFoundException(
        ConfigName, $"the asset bundle system needs its configuration; add {ConfigName}.json to {Resources.Folder}.");

    private static void ResetState()
    {
        instance = null;
        assetVersion = null;
        loadTypeOverride = null;
    }
}
