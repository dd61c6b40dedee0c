using Engine;
using Platform.Services;
using Platform.Settings;

namespace Platform.Analytics;

/// <summary>
/// The first analytics service: named events with one named parameter. Like the phone SDK it
/// must first check its dependencies, and that check completes on a worker thread of its own.
/// Every call is recorded in the platform call log. Safe from any thread, as the SDK is.
/// </summary>
public static class EventAnalyticsService
{
    public const string ServiceName = "EventAnalytics";

    /// <summary>The predefined event for an app start.</summary>
    public const string EventAppOpen = "app_open";

    /// <summary>Checks the service's dependencies; the task completes on a worker thread, never on the caller's.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var settings = PlatformSettings.Current.analytics;
        var folder = Application.PersistentDataPath;
        var run = ServiceLog.CurrentRun;
        return Task.Factory.StartNew(() =>
        {
            Thread.Sleep(Math.Max(0, settings.dependencyCheckMilliseconds));
            var status = settings.dependenciesAvailable ? DependencyStatus.Available : DependencyStatus.UnavailableMissing;
            ServiceLog.RecordIn(folder, run, ServiceName, "dependency_check", new Dictionary<string, object?> { ["status"] = status.ToString() });
            return status;
        }, CancellationToken.None, TaskCreationOptions.LongRunning | TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    public static void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        FailIfSetTo(name);
        ServiceLog.Record(ServiceName, name);
    }

    public static void LogEvent(string name, string parameterName, string value) => Record(name, parameterName, value);

    public static void LogEvent(string name, string parameterName, int value) => Record(name, parameterName, value);

    public static void LogEvent(string name, string parameterName, long value) => Record(name, parameterName, value);

    public static void LogEvent(string name, string parameterName, double value) => Record(name, parameterName, value);

    private static void Record(string name, string parameterName, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        FailIfSetTo(name);
        ServiceLog.Record(ServiceName, name, new Dictionary<string, object?> { [parameterName] = value });
    }

    private static void FailIfSetTo(string name)
    {
        if (PlatformSettings.Current.analytics.failingEvents.Contains(name))
            throw new InvalidOperationException($"{ServiceName}: logging the event \"{name}\" failed.");
    }
}
