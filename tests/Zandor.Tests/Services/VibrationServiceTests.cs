/*
 * Checks how a vibration request becomes a platform call. One theory tests the plain mapping from
 * strength and platform to a number, without any host. The other tests make a ServicesHost for a
 * device, call the service and read back what was recorded under DeviceFeedback.ServiceName, so
 * the host has to exist before the call.
 */
using Engine;
using Platform.Devices;
using Platform.Services;

namespace Zandor.Tests.Services;

public class VibrationServiceTests
{
    /// <summary>
    /// Values outside the three strengths give 0 instead of throwing: 3 on both platforms, -1 on
    /// Android.
    /// </summary>
    [Theory]
    [InlineData(VibrationType.Short, true, 10)]
    [InlineData(VibrationType.Middle, true, 50)]
    [InlineData(VibrationType.Long, true, 250)]
    [InlineData(VibrationType.Short, false, 1519)]
    [InlineData(VibrationType.Middle, false, 1102)]
    [InlineData(VibrationType.Long, false, 1350)]
    [InlineData((VibrationType)3, true, 0)]
    [InlineData((VibrationType)3, false, 0)]
    [InlineData((VibrationType)(-1), true, 0)]
    public void Each_strength_maps_to_a_length_on_android_and_a_system_sound_on_ios(VibrationType type, bool isAndroid, int value) =>
        Assert.Equal(value, VibrationService.GetVibrationValue(type, isAndroid));

    /// <summary>
    /// A null type selects the overload without an argument; it yields 50 and 1102, the Middle
    /// values of the mapping above.
    /// </summary>
    [Theory]
    [InlineData("android", null, "vibrate", "milliseconds", 50)]
    [InlineData("android", VibrationType.Long, "vibrate", "milliseconds", 250)]
    [InlineData("iphone", null, "system_sound", "id", 1102)]
    [InlineData("iphone", VibrationType.Short, "system_sound", "id", 1519)]
    public void The_device_picks_the_path(string device, VibrationType? type, string feedback, string parameter, int value)
    {
        using var host = new ServicesHost(device: DeviceProfiles.Find(device));
        if (type is { } t) VibrationService.Vibrate(t);
        else VibrationService.Vibrate();
        // Single also fails if the other platform's path leaves a second record.
        var (name, parameters) = Assert.Single(ServicesHost.Records(DeviceFeedback.ServiceName));
        Assert.Equal((feedback, value), (name, parameters.GetProperty(parameter).GetInt32()));
    }

    [Fact]
    public void System_sounds_are_ios_only_and_a_desktop_profile_stays_still()
    {
        using (var host = new ServicesHost(device: DeviceProfiles.Android))
        {
            IosAudioService.PlaySystemSound(1102);
            Assert.Empty(ServicesHost.Records(DeviceFeedback.ServiceName));
        }
        using (var host = new ServicesHost(device: DeviceProfile.DefaultAndroid with { Name = "desktop", Platform = RuntimePlatform.Desktop }))
        {
            // The general call is silent on a desktop, while the Android call below throws there.
            VibrationService.Vibrate(VibrationType.Long);
            Assert.Empty(ServicesHost.Records(DeviceFeedback.ServiceName));
            Assert.Throws<PlatformNotSupportedException>(() => VibrationService.VibrateAndroid(VibrationType.Long));
        }
    }
}
