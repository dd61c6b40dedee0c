namespace Platform.Android;

/// <summary>The Android classes the bridge knows, by their fully qualified names.</summary>
public static class AndroidClasses
{
    /// <summary>The game's player class; its static field "currentActivity" is the running activity.</summary>
    public const string Player = "com.zandor.engine.GamePlayer";

    public const string ClipData = "android.content.ClipData";

    /// <summary>The vibration plug-in: a static "vibrate" taking a length in milliseconds.</summary>
    public const string VibrationPlugin = "com.zandor.plugin.VibrationPlugin";
}
