/*
 * Switching the profile also resets the screen, which drops its ResolutionChanged subscribers and
 * any resolution set earlier.
 */
namespace Engine;

/// <summary>The active device profile.</summary>
public static class Device
{
    public static DeviceProfile Current { get; private set; } = DeviceProfile.DefaultAndroid;

    internal static void Use(DeviceProfile profile)
    {
        Current = profile;
        Screen.Reset(profile);
    }
}
