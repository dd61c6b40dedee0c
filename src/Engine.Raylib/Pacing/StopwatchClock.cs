using System.Diagnostics;

namespace Engine.Raylib.Pacing;

/// <summary>The real clock: the stopwatch's high-resolution ticks, the thread's sleep and a yield.</summary>
public sealed class StopwatchClock : IFrameClock
{
    public static StopwatchClock Instance { get; } = new();

    public long Frequency => Stopwatch.Frequency;

    public long Now => Stopwatch.GetTimestamp();

    public void Sleep(int milliseconds) => Thread.Sleep(milliseconds);

    public void Spin() => Thread.Yield();
}
