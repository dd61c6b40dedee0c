using Platform.Android;

namespace Zandor;

/// <summary>Vibration through the game's Android plug-in, reached over the Android bridge.</summary>
public static class AndroidVibration
{
    /// <summary>The plug-in's Android class; its static "vibrate" takes a length in milliseconds.</summary>
    public const string PackageClassPath = "com.zandor.plugin.VibrationPlugin";

    private static AndroidJavaClass? pluginClass;

    public static void Vibrate(int milliseconds)
    {
        pluginClass ??= new AndroidJavaClass(PackageClassPath);
        pluginClass.CallStatic("vibrate", milliseconds);
    }
}
