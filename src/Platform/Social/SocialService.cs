using R3;
using Platform.Services;

namespace Platform.Social;

/// <summary>The social service started in release builds: initialisation completes a frame later, then the app reports its activation.</summary>
public static class SocialService
{
    public const string ServiceName = "Social";

    public static bool IsInitialized { get; private set; }

    public static void Init(Action? onInitComplete)
    {
        ServiceLog.Record(ServiceName, "init");
        Observable.TimerFrame(1).Subscribe(_ =>
        {
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public static void ActivateApp()
    {
        if (!IsInitialized) throw new InvalidOperationException("The social service reports app activation only after it has initialised.");
        ServiceLog.Record(ServiceName, "activate_app");
    }

    public static void Reset() => IsInitialized = false;
}
