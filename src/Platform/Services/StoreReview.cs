using Engine;

namespace Platform.Services;

/// <summary>The in-app review request: on the desktop it is recorded and logged.</summary>
public static class StoreReview
{
    public const string ServiceName = "StoreReview";

    public static int RequestCount { get; private set; }

    public static void RequestReview()
    {
        RequestCount++;
        ServiceLog.Record(ServiceName, "request_review");
        Debug.Log($"{ServiceName}: review requested");
    }

    public static void Reset() => RequestCount = 0;
}
