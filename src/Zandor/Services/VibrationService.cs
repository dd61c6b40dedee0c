using Engine;

namespace Zandor;

/// <summary>
/// Haptic feedback in three strengths: on Android a vibration of a length, on iOS a numbered
/// system sound. The device profile picks the path; a desktop profile has neither and stays still.
/// </summary>
public static class VibrationService
{
    public static void Vibrate(VibrationType vibrationType = VibrationType.Middle)
    {
        switch (Application.Platform)
        {
            case RuntimePlatform.Android: VibrateAndroid(vibrationType); break;
            case RuntimePlatform.IPhonePlayer: VibrateIOS(vibrationType); break;
        }
    }

    public static void VibrateAndroid(VibrationType vibrationType) => AndroidVibration.Vibrate(GetVibrationValue(vibrationType, true));

    public static void VibrateIOS(VibrationType vibrationType) => IosAudioService.PlaySystemSound(GetVibrationValue(vibrationType, false));

    /// <summary>Milliseconds of vibration on Android, or the system sound's identifier on iOS; 0 for a value outside the three.</summary>
    public static int GetVibrationValue(VibrationType vibrationType, bool isAndroid) => vibrationType switch
    {
        VibrationType.Short => isAndroid ? 10 : 1519,
        VibrationType.Middle => isAndroid ? 50 : 1102,
        VibrationType.Long => isAndroid ? 250 : 1350,
        _ => 0,
    };
}
