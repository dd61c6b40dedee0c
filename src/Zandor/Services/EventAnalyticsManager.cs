using Engine;
using Nimbo;
using Platform.Analytics;

namespace Zandor;

/// <summary>
/// Reports to the first analytics service: named events with one named parameter, every name the
/// text of an enumeration member. Nothing is sent until the service's dependency check has
/// succeeded. That check completes on a worker thread, and what follows it (the flag, the log
/// lines, the app-open event, the callback) runs there: the flag is volatile, and the framework log
/// and the service's call log are safe from any thread.
/// </summary>
public static class EventAnalyticsManager
{
    public enum EventCategory
    {
        GameScene = 0,
        ResultScene = 1,
    }

    public enum ParameterNameType
    {
        Result = 0,
        ClickButton = 1,
        WinStreak = 2,
        Score = 3,
    }

    public enum ParameterValueType
    {
        Win = 0,
        Lose = 1,
        Next = 2,
        Title = 3,
    }

    private const string BootName = "Boot";
    private const string ServiceName = EventAnalyticsService.ServiceName;

    // set once, from false to true, by the worker thread; read by the main thread
    private static volatile bool isInitialized;

    // a new game host ends the run: a check still under way from the last run must not touch this one
    private static int run;

    static EventAnalyticsManager() => GameHost.RegisterStateReset(ResetState);

    public static bool IsInitialized => isInitialized;

    /// <summary>
    /// Starts the dependency check and returns at once. When it completes (on a worker thread,
    /// never inside this call) either <paramref name="onInitialized"/> or <paramref name="onError"/> runs there.
    /// </summary>
    public static void Initialize(Action? onInitialized = null, Action? onError = null)
    {
        var startedIn = Volatile.Read(ref run);
        // no ExecuteSynchronously: a check that is already done still continues on a worker thread
        EventAnalyticsService.CheckAndFixDependenciesAsync().ContinueWith(
            check => OnDependenciesChecked(check, startedIn, onInitialized, onError),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public static void SendBootEvent()
    {
        if (!isInitialized) return;
        NimboDebug.Log($"●{ServiceName}\u3000Boot送信前");
        Send(static () => EventAnalyticsService.LogEvent(BootName, BootName, BootName));
        NimboDebug.Log($"●{ServiceName}\u3000Boot送信後");
    }

    public static void SendValueTypeEvent(EventCategory category, ParameterNameType parameterName, ParameterValueType value)
    {
        if (!isInitialized) return;
        Send(() => EventAnalyticsService.LogEvent(category.ToString(), parameterName.ToString(), value.ToString()));
    }

    public static void SendStringEvent(EventCategory category, ParameterNameType parameterName, string value)
    {
        if (!isInitialized) return;
        Send(() => EventAnalyticsService.LogEvent(category.ToString(), parameterName.ToString(), value));
    }

    public static void SendIntEvent(EventCategory category, ParameterNameType parameterName, int value)
    {
        if (!isInitialized) return;
        Send(() => EventAnalyticsService.LogEvent(category.ToString(), parameterName.ToString(), value));
    }

    public static void SendLongEvent(EventCategory category, ParameterNameType parameterName, long value)
    {
        if (!isInitialized) return;
        Send(() => EventAnalyticsService.LogEvent(category.ToString(), parameterName.ToString(), value));
    }

    public static void SendDoubleEvent(EventCategory category, ParameterNameType parameterName, double value)
    {
        if (!isInitialized) return;
        Send(() => EventAnalyticsService.LogEvent(category.ToString(), parameterName.ToString(), value));
    }

    public static void SendGameWinEvent() => SendValueTypeEvent(EventCategory.GameScene, ParameterNameType.Result, ParameterValueType.Win);

    public static void SendGameLoseEvent() => SendValueTypeEvent(EventCategory.GameScene, ParameterNameType.Result, ParameterValueType.Lose);

    public static void SendScoreEvent(int score) => SendIntEvent(EventCategory.GameScene, ParameterNameType.Score, score);

    public static void SendResultButtonEvent() => SendValueTypeEvent(EventCategory.ResultScene, ParameterNameType.ClickButton, ParameterValueType.Next);

    /// <summary>Runs on the worker thread that completed the check.</summary>
    private static void OnDependenciesChecked(Task<DependencyStatus> check, int startedIn, Action? onInitialized, Action? onError)
    {
        if (startedIn != Volatile.Read(ref run)) return;
        try
        {
            if (!check.IsCompletedSuccessfully || check.Result != DependencyStatus.Available)
            {
                NimboDebug.LogError(ServiceName + " Initialization Error.");
                if (check.Exception != null) NimboDebug.LogError(check.Exception.GetBaseException());
                onError?.Invoke();
                return;
            }
            isInitialized = true;
            NimboDebug.Log(ServiceName + " Initialized.");
            try { EventAnalyticsService.LogEvent(EventAnalyticsService.EventAppOpen); }
            catch (Exception e)
            {
                NimboDebug.LogError(ServiceName + " LogEvent EventAppOpen Error.");
                NimboDebug.LogError(e);
            }
            onInitialized?.Invoke();
        }
        catch (Exception e)
        {
            // nobody awaits this continuation: a failing callback or log would vanish without this line
            Debug.LogException(e, nameof(EventAnalyticsManager));
        }
    }

    private static void Send(Action logEvent)
    {
        try { logEvent(); }
        catch (Exception e) { NimboDebug.LogError(e); }
    }

    private static void ResetState()
    {
        Interlocked.Increment(ref run);
        isInitialized = false;
    }
}
