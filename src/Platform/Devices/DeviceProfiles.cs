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

    /// <summary>The same iPhone set to Japanese.</summary>
    public static readonly DeviceProfile IPhoneJapanese = IPhoneNotch with { Name = "iphone-ja", Language = "ja" };

    /// <summary>A tall Android phone (20:9) whose punch-hole camera takes a strip off the top.</summary>
    public static readonly DeviceProfile AndroidTall = new()
    {
        Name = "android-tall",
        Width = 1080,
        Height = 2400,
        Dpi = 400,
        Model = "Generic Android Tall Phone",
        GraphicsDevice = "Mali-G57 MC2",
        SafeInsetTop = 96,
    };

    /// <summary>A wide Android tablet (16:10 in portrait), wider than the layouts' design aspect.</summary>
    public static readonly DeviceProfile Tablet = new()
    {
        Name = "tablet",
        Width = 1600,
        Height = 2560,
        Dpi = 320,
        Model = "Generic Android Tablet",
        GraphicsDevice = "PowerVR Rogue GE8320",
    };

    public static IReadOnlyList<DeviceProfile> All { get; } = [Android, IPhoneNotch, AndroidTall, Tablet, IPhoneJapanese];

    public static DeviceProfile? Find(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    public static string Names => string.Join(", ", All.Select(p => p.Name));
}
