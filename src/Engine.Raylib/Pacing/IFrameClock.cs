namespace Engine.Raylib.Pacing;

/// <summary>The clock a <see cref="FramePacer"/> waits on: a high-resolution time and the two ways to let it pass.</summary>
public interface IFrameClock
{
    /// <summary>Ticks per second of <see cref="Now"/>.</summary>
    long Frequency { get; }

    /// <summary>The time now, in ticks.</summary>
    long Now { get; }

    /// <summary>Gives the processor away for about <paramref name="milliseconds"/> (the system may oversleep).</summary>
    void Sleep(int milliseconds);

    /// <summary>Lets a moment pass without giving up the thread for long.</summary>
    void Spin();
}
