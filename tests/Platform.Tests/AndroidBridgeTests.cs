/*
 * Tests the bridge that lets C# code call Android classes by name: package info, activity,
 * clipboard and vibration. Most tests start an Android fixture, take the current activity from the
 * player class and call methods by their string names. Results come back as strings or as further
 * handles, and faults as AndroidJavaException. The handles work only while an Android device
 * profile is running, so the fixture has to exist before any of them is made.
 */
using Engine;
using Platform.Android;
using Platform.Devices;
using Platform.Services;

namespace Platform.Tests;

public class AndroidBridgeTests
{
    /// <summary>
    /// The default device is an Android one. The version given here is what the package info later
    /// reports as versionName.
    /// </summary>
    private static PlatformFixture Android() => new(version: "2.3.4");

    [Fact]
    public void The_version_name_comes_from_the_package_info_of_the_running_package()
    {
        using var f = Android();
        // The path to the version runs from the player class through its current activity, the
        // application context and the package manager to the package info. Each step returns a
        // handle that is disposed at the end of the test.
        using var player = new AndroidJavaClass(AndroidClasses.Player);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var context = activity.Call<AndroidJavaObject>("getApplicationContext");
        using var packageManager = context.Call<AndroidJavaObject>("getPackageManager");
        var packageName = context.Call<string>("getPackageName");
        using var info = packageManager.Call<AndroidJavaObject>("getPackageInfo", packageName, 0);

        Assert.Equal("com.zandor.game", packageName);
        Assert.Equal("2.3.4", info.Get<string>("versionName"));
    }

    [Fact]
    public void Off_android_the_bridge_refuses_and_a_kept_handle_stops_working()
    {
        using (var f = new PlatformFixture(device: DeviceProfiles.IPhoneNotch))
            Assert.Throws<PlatformNotSupportedException>(() => new AndroidJavaClass(AndroidClasses.Player));

        // The handle is made in an Android run and used in an iPhone run. The platform must
        // therefore be checked at the call too, not only in the constructor.
        AndroidJavaClass plugin;
        using (var f = Android()) plugin = new AndroidJavaClass(AndroidClasses.VibrationPlugin);
        using (var f = new PlatformFixture(device: DeviceProfiles.IPhoneNotch))
            Assert.Throws<PlatformNotSupportedException>(() => plugin.CallStatic("vibrate", 10));
    }

    /// <summary>
    /// The calls are wrapped in lambdas because the table is built outside the test body, before
    /// its Android fixture exists. They cover missing names as well as wrong use of real ones:
    /// "vibrate" with a string is an illegal argument, with no argument it is no such method, and a
    /// string result asked for as an object fails the cast.
    /// </summary>
    public static TheoryData<string, Action> Faults => new()
    {
        { "ClassNotFoundException", () => _ = new AndroidJavaClass("com.example.Missing") },
        { "NoSuchMethodError", () => Activity().Call("finishAffinity") },
        { "NoSuchFieldError", () => _ = Activity().Get<string>("title") },
        { "IllegalArgumentException", () => new AndroidJavaClass(AndroidClasses.VibrationPlugin).CallStatic("vibrate", "long") },
        { "NoSuchMethodError", () => new AndroidJavaClass(AndroidClasses.VibrationPlugin).CallStatic("vibrate") },
        { "ClassCastException", () => _ = Activity().Call<AndroidJavaObject>("getPackageName") },
        { "NameNotFoundException", () => Activity().Call<AndroidJavaObject>("getPackageManager").Call<AndroidJavaObject>("getPackageInfo", "com.other", 0) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Android_side_faults_surface_as_bridge_errors_in_the_caller(string javaError, Action call)
    {
        using var f = Android();
        // Assert.Throws accepts only this exact exception type. The Java fault is told apart by
        // its name in the message.
        var error = Assert.Throws<AndroidJavaException>(call);
        Assert.Contains(javaError, error.Message);
    }

    [Fact]
    public void A_disposed_handle_cannot_be_used()
    {
        using var f = Android();
        var activity = Activity();
        activity.Dispose();
        Assert.Throws<ObjectDisposedException>(() => activity.Call<string>("getPackageName"));
    }

    [Fact]
    public void Work_for_the_ui_thread_runs_there_after_the_call_has_returned()
    {
        using var f = Android();
        var main = Environment.CurrentManagedThreadId;
        using var gate = new ManualResetEventSlim();
        var ranOn = 0;
        using var done = new ManualResetEventSlim();
        // The work blocks on the gate, so if it ran inside the call, the call would never return.
        // Getting past this statement shows that it was handed to another thread.
        Activity().Call("runOnUiThread", new AndroidJavaRunnable(() =>
        {
            gate.Wait();
            ranOn = Environment.CurrentManagedThreadId;
            done.Set();
        }));
        Assert.False(done.IsSet);
        gate.Set();
        // The limit turns work that never runs into a failed test instead of a hang. ranOn is read
        // only after done is set, so the worker has already written it.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(main, ranOn);
    }

    [Fact]
    public void The_clipboard_service_puts_a_plain_text_clip_on_the_clipboard()
    {
        using var f = Android();
        using var clipboard = Activity().Call<AndroidJavaObject>("getSystemService", "clipboard");
        using var clipData = new AndroidJavaClass(AndroidClasses.ClipData);
        using var clip = clipData.CallStatic<AndroidJavaObject>("newPlainText", "simple text", "copied words");
        clipboard.Call("setPrimaryClip", clip);
        // The clip's label, "simple text", is not what arrives: the clipboard holds the text of
        // the clip.
        Assert.Equal("copied words", Clipboard.Text);
        // An unknown service name gives null, unlike an unknown class or method, which throws.
        Assert.Null(Activity().Call<AndroidJavaObject>("getSystemService", "no_such_service"));
    }

    [Fact]
    public void The_vibration_plug_in_vibrates_for_the_given_length()
    {
        using var f = Android();
        new AndroidJavaClass(AndroidClasses.VibrationPlugin).CallStatic("vibrate", 250);
        // Filtering by service name ignores records of other services, while Assert.Single still
        // demands exactly one vibration.
        var record = Assert.Single(ServiceLog.ReadAll(), r => r.GetProperty("service").GetString() == DeviceFeedback.ServiceName);
        Assert.Equal(250, record.GetProperty("parameters").GetProperty("milliseconds").GetInt32());
    }

    /// <summary>
    /// Needs a running Android fixture, because the class constructor throws on other devices. Each
    /// call makes new handles, so disposing one result leaves later calls unaffected.
    /// </summary>
    private static AndroidJavaObject Activity() =>
        new AndroidJavaClass(AndroidClasses.Player).GetStatic<AndroidJavaObject>("currentActivity");
}
