/*
 * Maps class names to factories that build JavaInstance objects out of delegates. FindClass is the
 * way in; from the player class a caller reads currentActivity, and the activity's methods lead on
 * to the package manager, the clipboard manager and the UI thread. Effects end in DeviceFeedback,
 * Clipboard and AndroidUiThread. Arguments are checked when a member is called, and a wrong count
 * or type becomes an AndroidJavaException.
 */
using Engine;
using Platform.Services;
using Platform.Settings;

namespace Platform.Android;

/// <summary>
/// The Android side of the bridge: the few classes the game calls and what their members do on
/// the desktop. Only an Android device profile has it. Every object is immutable once built, so
/// the members may be used from the Android UI thread as well.
/// </summary>
internal static class JavaRuntime
{
    private const string Activity = "android.app.Activity";
    private const string PackageManager = "android.content.pm.PackageManager";
    private const string PackageInfo = "android.content.pm.PackageInfo";
    private const string ClipboardManager = "android.content.ClipboardManager";
    private const string ClipboardService = "clipboard";

    /// <summary>
    /// The factories run on each lookup, and currentActivity builds a new activity on each read, so
    /// two handles to the same class or activity are different instances.
    /// </summary>
    private static readonly Dictionary<string, Func<JavaInstance>> classes = new()
    {
        [AndroidClasses.Player] = static () => new JavaInstance(AndroidClasses.Player).Field("currentActivity", static () => CreateActivity()),
        [AndroidClasses.ClipData] = static () => new JavaInstance(AndroidClasses.ClipData).Method("newPlainText", static args =>
        {
            // The first argument must be a non-null string but is then dropped; the second becomes
            // the clip's State, which setPrimaryClip reads back.
            _ = JavaInstance.Arg<string>(args, 2, 0, "newPlainText");
            return new JavaInstance(AndroidClasses.ClipData, JavaInstance.Arg<string>(args, 2, 1, "newPlainText"));
        }),
        [AndroidClasses.VibrationPlugin] = static () => new JavaInstance(AndroidClasses.VibrationPlugin).Method("vibrate", static args =>
        {
            DeviceFeedback.Vibrate(JavaInstance.Arg<int>(args, 1, 0, "vibrate"));
            return null;
        }),
    };

    /// <summary>Fails the way a desktop or iOS build fails when it reaches for the Android bridge.</summary>
    public static void EnsureAvailable()
    {
        // AndroidJavaObject repeats this check on each use of its instance, so a handle made
        // earlier also fails once the platform is no longer Android.
        if (Application.Platform != RuntimePlatform.Android)
            throw new PlatformNotSupportedException($"The Android bridge exists only on an Android device; this device runs {Application.Platform}.");
    }

    /// <summary>The static members of the class named <paramref name="className"/>.</summary>
    public static JavaInstance FindClass(string className)
    {
        EnsureAvailable();
        return classes.TryGetValue(className, out var create)
            ? create()
            : throw new AndroidJavaException($"java.lang.ClassNotFoundException: {className}");
    }

    /// <summary>The running activity, which is also the application's context.</summary>
    private static JavaInstance CreateActivity()
    {
        var activity = new JavaInstance(Activity);
        // Read once per activity: a handle already held keeps this name even if the settings
        // change later.
        var packageName = PlatformSettings.Current.android.packageName;
        // The application context is this same instance. A service name other than "clipboard"
        // gives null, not an exception.
        return activity
            .Method("getApplicationContext", args => NoArgs(args, "getApplicationContext", activity))
            .Method("getPackageName", args => NoArgs(args, "getPackageName", packageName))
            .Method("getPackageManager", args => NoArgs(args, "getPackageManager", CreatePackageManager(packageName)))
            .Method("getSystemService", static args =>
                JavaInstance.Arg<string>(args, 1, 0, "getSystemService") == ClipboardService ? CreateClipboardManager() : null)
            .Method("runOnUiThread", static args =>
            {
                // Post only queues the work, so the call returns without waiting for it. A wrong
                // argument throws to the caller, while an exception inside the work is logged on
                // the UI thread.
                AndroidUiThread.Post(JavaInstance.Arg<AndroidJavaRunnable>(args, 1, 0, "runOnUiThread"));
                return null;
            });
    }

    private static JavaInstance CreatePackageManager(string packageName) =>
        new JavaInstance(PackageManager).Method("getPackageInfo", args =>
        {
            var name = JavaInstance.Arg<string>(args, 2, 0, "getPackageInfo");
            // The value is ignored, but the type still counts: passing 0L fails because a long is
            // not an int.
            _ = JavaInstance.Arg<int>(args, 2, 1, "getPackageInfo");
            // Only the package name the activity was built with is known; the comparison is exact,
            // including case.
            if (name != packageName) throw new AndroidJavaException($"android.content.pm.PackageManager$NameNotFoundException: {name}");
            var versionName = Application.Version;
            return new JavaInstance(PackageInfo)
                .Field("packageName", () => name)
                .Field("versionName", () => versionName);
        });

    private static JavaInstance CreateClipboardManager() =>
        new JavaInstance(ClipboardManager).Method("setPrimaryClip", static args =>
        {
            var clip = JavaInstance.Arg<JavaInstance>(args, 1, 0, "setPrimaryClip");
            // The class handle from FindClass has the ClipData name too, but its State is null, so
            // only a clip made by newPlainText passes.
            if (clip.ClassName != AndroidClasses.ClipData || clip.State is not string text)
                throw new AndroidJavaException($"java.lang.IllegalArgumentException: setPrimaryClip needs a {AndroidClasses.ClipData}, not a {clip.ClassName}");
            Clipboard.Text = text;
            return null;
        });

    /// <summary>
    /// The result is evaluated before the count is checked, so building it should have no side
    /// effects.
    /// </summary>
    private static object? NoArgs(object?[] args, string method, object? result) =>
        args.Length == 0 ? result : throw new AndroidJavaException($"java.lang.NoSuchMethodError: \"{method}\" takes no arguments, not {args.Length}");
}
