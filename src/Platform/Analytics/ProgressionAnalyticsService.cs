/*
 * Records analytics calls as ServiceLog entries under one service name. The custom dimension is
 * static state, read at the moment an event is recorded: events after SetCustomDimension01 carry
 * its value, earlier ones carry null. Reset clears the flag and the dimension and writes no entry.
 */
using Platform.Services;

namespace Platform.Analytics;

/// <summary>The second analytics service: design events and progression events with a custom dimension.</summary>
public static class ProgressionAnalyticsService
{
    public const string ServiceName = "ProgressionAnalytics";

    public static bool IsInitialized { get; private set; }

    public static string? CustomDimension01 { get; private set; }

    public static void Initialize()
    {
        IsInitialized = true;
        ServiceLog.Record(ServiceName, "initialize");
    }

    public static void SetCustomDimension01(string dimension)
    {
        CustomDimension01 = dimension;
        ServiceLog.Record(ServiceName, "custom_dimension_01", new Dictionary<string, object?> { ["value"] = dimension });
    }

    public static void NewDesignEvent(string eventName) =>
        ServiceLog.Record(ServiceName, "design", new Dictionary<string, object?> { ["name"] = eventName, ["dimension01"] = CustomDimension01 });

    /// <summary>
    /// The status goes in as its member name, so ProgressionStatus.Complete is recorded as
    /// "Complete". Dimension01 is always present as a key, with null when unset.
    /// </summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression) =>
        ServiceLog.Record(ServiceName, "progression", new Dictionary<string, object?>
        {
            ["status"] = status.ToString(),
            ["progression"] = progression,
            ["dimension01"] = CustomDimension01,
        });

    public static void Reset()
    {
        IsInitialized = false;
        CustomDimension01 = null;
    }
}
