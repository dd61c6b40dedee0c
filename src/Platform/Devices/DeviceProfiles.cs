using Engine;

namespace Platform.Devices;

/// <summary>The phones the desktop build can pretend to be, by name (<c>--device NAME</c>).</summary>
public static class DeviceProfiles
{
    public static readonly DeviceProfile Android = DeviceProfile.DefaultAndroid;

    /// <summary>An iPhone with a notch: the top and bottom insets cut into the screen.</summary>
    public static readonly DeviceProfile IPhoneNotch = new()
    {
        Name = "iphone",
        Width = 1170,
        Height = 2532,
        Dpi = 460,
        Platform = RuntimePlatform.IPhonePlayer,
        Model = "iPhone14,5",
        GraphicsDevice = "Apple A15 GPU",
        OperatingSystem = "iOS 17.2",
        SafeInsetTop = 141,
        SafeInsetBottom = 102,
    };

    public static IReadOnlyList<DeviceProfile> All { get; } = [Android, IPhoneNotch];

    public static DeviceProfile? Find(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    public static string Names => string.Join(", ", All.Select(p => p.Name));
}
