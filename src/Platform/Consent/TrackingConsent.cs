using Engine;
using Platform.Services;
using Platform.Settings;

namespace Platform.Consent;

/// <summary>
/// The iOS tracking-consent prompt. A request on an iOS device profile opens the prompt (the
/// <see cref="ConsentPromptView"/> dialog, answered with <see cref="Answer"/>) unless the settings answer it at once;
/// the answer is asked once per install and remembered in the preferences.
/// </summary>
public static class TrackingConsent
{
    public const string ServiceName = "TrackingConsent";
    private const string StatusKey = "Platform.TrackingConsent.Status";
    private static Action<TrackingStatus>? pending;

    public static TrackingStatus Status => (TrackingStatus)PlayerPrefs.GetInt(StatusKey, (int)TrackingStatus.NotDetermined);

    /// <summary>True while the prompt is on screen waiting for an answer.</summary>
    public static bool IsPromptShowing => pending != null;

    /// <summary>Asks for consent; <paramref name="onAnswered"/> runs once with the answer (at once when already answered).</summary>
    public static void RequestAuthorization(Action<TrackingStatus> onAnswered)
    {
        if (Application.Platform != RuntimePlatform.IPhonePlayer)
            throw new PlatformNotSupportedException("Tracking consent is asked only on iOS.");
        if (Status != TrackingStatus.NotDetermined || pending != null)
        {
            if (pending != null) pending += onAnswered;
            else onAnswered(Status);
            return;
        }
        pending = onAnswered;
        ServiceLog.Record(ServiceName, "prompt");
        switch (PlatformSettings.Current.consent.answer)
        {
            case "allow": Answer(true); break;
            case "deny": Answer(false); break;
        }
        if (pending != null) ConsentPromptView.Show();
    }

    /// <summary>The player's choice on the prompt.</summary>
    public static void Answer(bool allow)
    {
        var callback = pending;
        if (callback == null) return;
        pending = null;
        var status = allow ? TrackingStatus.Authorized : TrackingStatus.Denied;
        PlayerPrefs.SetInt(StatusKey, (int)status);
        PlayerPrefs.Save();
        ServiceLog.Record(ServiceName, "answer", new Dictionary<string, object?> { ["status"] = status.ToString() });
        callback(status);
    }

    public static void Reset() => pending = null;
}
