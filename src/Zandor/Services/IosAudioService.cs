using Engine;
using Platform.Services;

namespace Zandor;

/// <summary>The iOS system sounds, used for haptic ticks; elsewhere a request does nothing.</summary>
public static class IosAudioService
{
    public static void PlaySystemSound(int n)
    {
        if (Application.Platform == RuntimePlatform.IPhonePlayer) DeviceFeedback.PlaySystemSound(n);
    }
}
