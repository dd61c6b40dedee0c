using System.Text.Json.Serialization;

namespace Nimbo.Network;

/// <summary>
/// The device's network identity: the device id and the credentials the server issued, kept as
/// an encrypted save record under "Nimbo.Network.NetworkSaveData".
/// </summary>
public sealed class NetworkSaveData : JsonSaveData<NetworkSaveData>
{
    [JsonInclude] private string uuid = "";
    [JsonInclude] private string userId = "";
    [JsonInclude] private string password = "";

    [JsonIgnore] public string UUID => uuid;

    [JsonIgnore] public string UserId => userId;

    [JsonIgnore] public string Password => password;

    /// <summary>True once the server has issued both a user id and a password.</summary>
    [JsonIgnore] public bool IsEntry => userId.Length > 0 && password.Length > 0;

    public void SetUUID(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        uuid = deviceId;
    }

    public void SetCredentials(string newUserId, string newPassword)
    {
        ArgumentNullException.ThrowIfNull(newUserId);
        ArgumentNullException.ThrowIfNull(newPassword);
        userId = newUserId;
        password = newPassword;
    }

    protected override void CheckLoaded()
    {
        // a stored member written as null would read as null
        if (uuid == null || userId == null || password == null) throw new InvalidDataException("The stored network identity lacks a member.");
    }
}
