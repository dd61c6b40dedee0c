using Engine;

namespace Platform.Services;

/// <summary>Vibration and system sounds: the desktop has neither, so each request is logged and recorded.</summary>
public static class DeviceFeedback
{
    public const string ServiceName = "DeviceFeedback";

    public static void Vibrate(int milliseconds)
    {
        ServiceLog.Record(ServiceName, "vibrate", new Dictionary<string, object?> { ["milliseconds"] = milliseconds });
        Debug.Log($"{ServiceName}: vibrate {milliseconds} ms");
    }

    public static void PlaySystemSound(int soundId)
    {
        ServiceLog.Record(ServiceName, "system_sound", new Dictionary<string, object?> { ["id"] = soundId });
        Debug.Log($"{ServiceName}: system sound {soundId}");
    }
}
