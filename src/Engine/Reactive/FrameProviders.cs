using R3;

namespace Engine;

/// <summary>The frame providers of the running game loop: one ticks per frame, one per physics step.</summary>
public static class FrameProviders
{
    public static LoopFrameProvider Update { get; private set; } = new();

    public static LoopFrameProvider FixedUpdate { get; private set; } = new();

    public static GameTimeProvider Time { get; private set; } = new();

    internal static void Install()
    {
        Update = new LoopFrameProvider();
        FixedUpdate = new LoopFrameProvider();
        Time = new GameTimeProvider();
        ObservableSystem.DefaultFrameProvider = Update;
        ObservableSystem.DefaultTimeProvider = Time;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Debug.LogException(e));
    }
}
