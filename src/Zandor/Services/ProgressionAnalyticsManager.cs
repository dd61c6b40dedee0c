using System.Globalization;
using Engine;
using Platform.Analytics;

namespace Zandor;

/// <summary>
/// Reports to the second analytics service: every report is a design event followed by a
/// progression event. Reports before <see cref="Initialize"/> are skipped.
/// </summary>
public static class ProgressionAnalyticsManager
{
    public enum EventType
    {
        Win = 0,
        NextButton = 1,
        TitleButton = 2,
        ChangeNameButton = 3,
        WinStreak = 4,
    }

    public enum ProgressionType
    {
        Win = 0,
        Lose = 1,
    }

    private static bool isInitialized;

    static ProgressionAnalyticsManager() => GameHost.RegisterStateReset(static () => isInitialized = false);

    /// <summary>Starts the service; reports go out from now on, without waiting for any answer.</summary>
    public static void Initialize()
    {
        ProgressionAnalyticsService.Initialize();
        isInitialized = true;
    }

    public static void SetDimension(string dimension)
    {
        if (isInitialized) ProgressionAnalyticsService.SetCustomDimension01(dimension);
    }

    public static void SendBootEvent() => SendStartEvent("Boot", "BootProgress");

    public static void SendEvent(string eventName, ProgressionStatus status, string progress)
    {
        if (!isInitialized) return;
        ProgressionAnalyticsService.NewDesignEvent(eventName);
        ProgressionAnalyticsService.NewProgressionEvent(status, progress);
    }

    public static void SendStartEvent(string eventName, string progress) => SendEvent(eventName, ProgressionStatus.Start, progress);

    public static void SendCompleteEvent(string eventName, string progress) => SendEvent(eventName, ProgressionStatus.Complete, progress);

    public static void SendStartEvent(EventType type, string progress) => SendStartEvent(type.ToString(), progress);

    public static void SendCompleteEvent(EventType type, string progress) => SendCompleteEvent(type.ToString(), progress);

    public static void SendWinEvent() => SendCompleteEvent(EventType.Win, "Win");

    /// <summary>There is no lose event type: the design event is "Win" and the progression name tells them apart.</summary>
    public static void SendLoseEvent() => SendCompleteEvent(EventType.Win, "Lose");

    public static void SendWinStreak(int winStreak) =>
        SendCompleteEvent(EventType.WinStreak, string.Format(CultureInfo.InvariantCulture, "WinStreak_{0:D2}", winStreak));

    public static void SendNextButtonEvent() => SendStartEvent(EventType.NextButton, "NextButton");

    public static void SendTitleButtonEvent() => SendStartEvent(EventType.TitleButton, "TitleButton");

    public static void SendChangeNameButtonEvent() => SendStartEvent(EventType.ChangeNameButton, "ChangeNameButton");
}
