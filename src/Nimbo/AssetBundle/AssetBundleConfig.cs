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
    private static string? unreadable;

    [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<LoadType>))] private LoadType loadType = LoadType.StreamingAssets;
    [JsonInclude] private string assetBundleFolderName = "AssetBundles";
    [JsonInclude] private string defaultServerAddress = "";
    [JsonInclude] private float timeOutSeconds = 30f;
    [JsonInclude] private string defaultAssetVersion = "1.0.0";
    [JsonInclude] private string filenameExtension = "";
    [JsonInclude] private string customManifestExtension = "";

    static AssetBundleConfig() => GameHost.RegisterStateReset(ResetState);

    /// <summary>
    /// The loaded configuration, or null while the resource is missing or unreadable (looked for
    /// again on the next call). An unreadable one is told on the engine's console in one line, once.
    /// </summary>
    public static AssetBundleConfig? Instance => instance ??= Load();

    /// <summary>Why there is no configuration, in one line naming the file; null while there is one.</summary>
    public static string? Problem => Instance != null ? null
        : unreadable ?? $"There is no {ConfigName}.json in {Resources.Folder}: the asset bundle system needs its configuration.";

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
        ConfigName, unreadable ?? $"the asset bundle system needs its configuration; add {ConfigName}.json to {Resources.Folder}.");

    private static AssetBundleConfig? Load()
    {
        try
        {
            return Resources.TryLoad<AssetBundleConfig>(ConfigName);
        }
        catch (InvalidDataException e)
        {
            // the message names the file and the problem; the trace would add nothing for whoever fixes it
            if (unreadable == null) Debug.LogError(e.Message);
            unreadable = e.Message;
            return null;
        }
    }

    private static void ResetState()
    {
        instance = null;
        unreadable = null;
        assetVersion = null;
        loadTypeOverride = null;
    }
}
