using Engine;
using Platform.Android;
using Platform.Services;

namespace Nimbo;

/// <summary>
/// Calls into the phone platform: the app's version name and the clipboard through the Android
/// bridge, and share links to Twitter and LINE through the system's address opener.
/// </summary>
public static class PluginManager
{
    private const string TwitterPath = "/intent/tweet";
    private const string LinePath = "/R/msg/text/";

    /// <summary>
    /// The app's version name. On Android it is read from the package manager over the bridge; the
    /// other platforms have no bridge and their builds carry the same name, so they return the application's version.
    /// </summary>
    public static string GetBundleVersion()
    {
        if (Application.Platform != RuntimePlatform.Android) return Application.Version;
        using var player = new AndroidJavaClass(AndroidClasses.Player);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var context = activity.Call<AndroidJavaObject>("getApplicationContext");
        using var packageManager = context.Call<AndroidJavaObject>("getPackageManager");
        var packageName = context.Call<string>("getPackageName");
        using var packageInfo = packageManager.Call<AndroidJavaObject>("getPackageInfo", packageName, 0);
        return packageInfo.Get<string>("versionName");
    }

    /// <summary>
    /// Puts <paramref name="text"/> on the Android clipboard. The write is handed to the Android UI
    /// thread, so it completes after this returns. Android only: elsewhere the bridge refuses.
    /// </summary>
    public static void SetClipBoard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var player = new AndroidJavaClass(AndroidClasses.Player);
        var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        activity.Call("runOnUiThread", new AndroidJavaRunnable(() =>
        {
            using (activity)
            {
                using var clipboard = activity.Call<AndroidJavaObject>("getSystemService", "clipboard");
                using var clipData = new AndroidJavaClass("android.content.ClipData");
                using var clip = clipData.CallStatic<AndroidJavaObject>("newPlainText", "simple text", text);
                clipboard.Call("setPrimaryClip", clip);
            }
        }));
    }

    /// <summary>Opens Twitter's post-composing page with <paramref name="text"/>; <paramref name="path"/> (an image) is not shared.</summary>
    public static void PostToTwitter(string text, string path)
    {
        ArgumentNullException.ThrowIfNull(text);
        Share(text, $"{Config.twitterAddress.TrimEnd('/')}{TwitterPath}?text={Uri.EscapeDataString(text)}");
    }

    /// <summary>Opens LINE's text-sharing page; the escaped text is the whole query.</summary>
    public static void PostTextToLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Share(text, $"{Config.lineAddress.TrimEnd('/')}{LinePath}?{Uri.EscapeDataString(text)}");
    }

    /// <summary>Image sharing to LINE is not offered: nothing happens.</summary>
    public static void PostImageToLine(string path) { }

    private static PluginConfig Config => Resources.Load<PluginConfig>(PluginConfig.ResourceName);

    private static void Share(string text, string address)
    {
        ShareSheet.Share(text, address);
        SystemOpener.OpenUrl(address);
    }
}
