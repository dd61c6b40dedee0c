namespace Nimbo.AssetBundle;

/// <summary>Why a bundle, manifest or asset load failed.</summary>
public enum ErrorType
{
    /// <summary>No error (never reported).</summary>
    None = 0,

    /// <summary>Not fetched: a network error while the device is online, or an error status for the manifest.</summary>
    NotFound = 1,

    /// <summary>The fetch finished but gave no usable bundle, manifest or asset.</summary>
    Null = 2,

    /// <summary>The download made no progress for the configured time.</summary>
    Timeout = 3,

    /// <summary>A network error while the device has no network connection.</summary>
    NotConnected = 4,
}
