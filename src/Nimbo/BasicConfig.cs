using System.Text.Json.Serialization;
using Engine;

namespace Nimbo;

/// <summary>
/// The framework's basic configuration, read from the built-in resource "Nimbo.Basic.Config".
/// <see cref="IsDebugMode"/> is the one switch between debug and release behaviour. Every value is
/// authored in the settings file, the save-data key text among them.
/// </summary>
public sealed class BasicConfig
{
    public const string ConfigName = "Nimbo.Basic.Config";

    /// <summary>The save-data key is the first this many characters of <see cref="EncryptHashKey"/>.</summary>
    public const int EncryptionKeyLength = 16;

    private static BasicConfig? instance;
    private static bool? debugModeOverride;

    [JsonInclude] private GpuData[] iOSGpuList = [];
    [JsonInclude] private GpuData[] androidGpuList = [];
    [JsonInclude] private bool isProduction = false;
    [JsonInclude] private bool isSandBox = false;
    [JsonInclude] private bool isPurchaseValid = false;
    [JsonInclude] private bool isDebugMode = false;
    [JsonInclude] private string buildVersion = "";
    [JsonInclude] private string encryptHashKey = "";
    [JsonInclude] private string buildNumber = "";

    static BasicConfig() => GameHost.RegisterStateReset(ResetState);

    /// <summary>
    /// The loaded configuration, cached once found; null while no such resource exists (looked up
    /// again on the next call). Readers that cannot go on without it use <see cref="Required"/>.
    /// </summary>
    public static BasicConfig? Instance => instance ??= Resources.TryLoad<BasicConfig>(ConfigName);

    /// <summary>The configuration; fails with a clear message when the resource is missing.</summary>
    public static BasicConfig Required => Instance ?? throw new ResourceNotFoundException(
        ConfigName, $"the basic configuration is required in every build; add {ConfigName}.json to {Resources.Folder}.");

    [JsonIgnore] public GpuData[] IOSGpuList => iOSGpuList;
    [JsonIgnore] public GpuData[] AndroidGpuList => androidGpuList;
    [JsonIgnore] public bool IsProduction => isProduction;
    [JsonIgnore] public bool IsSandBox => isSandBox;
    [JsonIgnore] public bool IsPurchaseValid => isPurchaseValid;

    /// <summary>Debug mode as authored, unless the run overrides it (the desktop's --release).</summary>
    [JsonIgnore] public bool IsDebugMode => debugModeOverride ?? isDebugMode;

    [JsonIgnore] public string BuildVersion => buildVersion;
    [JsonIgnore] public string EncryptHashKey => encryptHashKey;
    [JsonIgnore] public string BuildNumber => buildNumber;

    /// <summary>
    /// The save-data key: the first <see cref="EncryptionKeyLength"/> characters of
    /// <see cref="EncryptHashKey"/>. A shorter setting fails with a message that names the file but
    /// never the key.
    /// </summary>
    [JsonIgnore] public string EncryptionKey => encryptHashKey.Length >= EncryptionKeyLength
        ? encryptHashKey[..EncryptionKeyLength]
        : throw new EncryptionException($"The setting encryptHashKey of {ConfigName} ({Path.Combine(Resources.Folder, ConfigName + ".json")}) has {encryptHashKey.Length} characters; at least {EncryptionKeyLength} are needed.");

    /// <summary>
    /// Forces debug mode on or off for this run whatever the settings say; null returns to the
    /// authored value. A new game host clears it, so call it after creating the host.
    /// </summary>
    public static void OverrideDebugMode(bool? debugMode) => debugModeOverride = debugMode;

    private static void ResetState()
    {
        instance = null;
        debugModeOverride = null;
    }
}
