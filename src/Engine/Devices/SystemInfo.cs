namespace Engine;

/// <summary>Names of the device, from the active profile.</summary>
public static class SystemInfo
{
    public static string DeviceModel => Device.Current.Model;

    public static string GraphicsDeviceName => Device.Current.GraphicsDevice;

    public static string OperatingSystem => Device.Current.OperatingSystem;

    /// <summary>A stable identifier of this installation, kept in the preferences.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            const string key = "Engine.DeviceUniqueIdentifier";
            var id = PlayerPrefs.GetString(key);
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(key, id);
            PlayerPrefs.Save();
            return id;
        }
    }
}
