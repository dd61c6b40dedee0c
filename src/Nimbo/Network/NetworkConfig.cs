using System.Text.Json.Serialization;
using Engine;

namespace Nimbo.Network;

/// <summary>
/// The API client's configuration, the resource "Nimbo.Network.Config": the environment in use,
/// one entry per environment (scheme, host and initial shared key), the time-out, the retry
/// count and the bound on an answer's inflated size. Every value, the keys among them, is authored in the settings file.
/// </summary>
public sealed class NetworkConfig
{
    public const string ConfigName = "Nimbo.Network.Config";

    [JsonInclude] private bool isConnectServer = true;
    [JsonInclude] private NetworkType networkType = NetworkType.VM;
    [JsonInclude] private NetworkTypeSettings[] settingList = [];
    [JsonInclude] private float timeoutSeconds = 10;
    [JsonInclude] private int retryCount = 0;
    [JsonInclude] private int maxResponseBytes = ResponseDecorder.DefaultMaxInflatedBytes;
    private NetworkTypeSettings? currentSettingList;

    /// <summary>False: commands succeed at once without any traffic.</summary>
    [JsonIgnore] public bool IsConnectServer => isConnectServer;

    [JsonIgnore] public NetworkType Type => networkType;

    [JsonIgnore] public float TimeoutSeconds => timeoutSeconds;

    [JsonIgnore] public int RetryCount => retryCount;

    /// <summary>
    /// The most bytes one answer's body may gunzip to (16 MiB unless set; a value below 1 means
    /// the default); a larger answer fails with <see cref="ClientErrorType.FailedDecompress"/>.
    /// </summary>
    [JsonIgnore] public int MaxResponseBytes => maxResponseBytes > 0 ? maxResponseBytes : ResponseDecorder.DefaultMaxInflatedBytes;

    /// <summary>The first entry for the selected environment, found on first use; null when there is none.</summary>
    [JsonIgnore] public NetworkTypeSettings? CurrentNetworkSettings => currentSettingList ??= Array.Find(settingList, s => s?.networkType == networkType);

    [JsonIgnore] public ProtocolType ProtocolType => Current.protocolType;

    [JsonIgnore] public string HostName => Current.hostName;

    [JsonIgnore] public string InitialSharedKey => Current.initialSharedKey;

    /// <summary>"{scheme}://{host}/", with the scheme as the protocol type's name.</summary>
    [JsonIgnore] public string InitialApiUrl => $"{ProtocolType}://{HostName}/";

    /// <summary>The <see cref="PlatformType"/> value of the running platform.</summary>
    public static int Platform => (int)(Application.Platform switch
    {
        RuntimePlatform.Android => PlatformType.Android,
        RuntimePlatform.IPhonePlayer => PlatformType.IOS,
        _ => PlatformType.Others,
    });

    /// <summary>The device model name cut at its first "." with every space removed.</summary>
    public static string Device
    {
        get
        {
            var model = SystemInfo.DeviceModel;
            var dot = model.IndexOf('.', StringComparison.Ordinal);
            return (dot < 0 ? model : model[..dot]).Replace(" ", "", StringComparison.Ordinal);
        }
    }

    /// <summary>Forgets the cached environment entry.</summary>
    public void Initialize() => currentSettingList = null;

    private NetworkTypeSettings Current => CurrentNetworkSettings
        ?? throw new InvalidOperationException($"{ConfigName} has no entry in settingList for the networkType {networkType}.");

    /// <summary>One server environment.</summary>
    public sealed class NetworkTypeSettings
    {
        [JsonInclude] internal NetworkType networkType;
        [JsonInclude] internal ProtocolType protocolType = ProtocolType.Https;
        [JsonInclude] internal string hostName = "";
        [JsonInclude] internal string initialSharedKey = "";

        [JsonIgnore] public NetworkType NetworkType => networkType;
        [JsonIgnore] public ProtocolType ProtocolType => protocolType;
        [JsonIgnore] public string HostName => hostName;
        [JsonIgnore] public string InitialSharedKey => initialSharedKey;
    }
}
