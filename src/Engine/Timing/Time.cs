namespace Engine;

/// <summary>Frame and game time, as seen by the code running in the current frame or physics step.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float deltaTime;
    private static float fixedDeltaTime = DefaultFixedDeltaTime;
    private static float maximumDeltaTime = DefaultMaximumDeltaTime;
    private static float timeScale = 1f;

    /// <summary>Seconds of game time this frame took; inside a physics step, the step length.</summary>
    public static float DeltaTime => InFixedTimeStep ? FixedDeltaTime : deltaTime;

    /// <summary>Seconds of real frame time, unaffected by <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since start, at the beginning of this frame.</summary>
    public static float TimeSinceStart => (float)TimeAsDouble;

    public static double TimeAsDouble { get; private set; }

    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Game time of the current physics step.</summary>
    public static float FixedTime { get; internal set; }

    /// <summary>Frames completed before this one; 0 in the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Seconds per physics step; a positive number.</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = Positive(value, nameof(FixedDeltaTime));
    }

    /// <summary>Caps the game time one frame may cover, so a hitch does not run a storm of physics steps.</summary>
    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = Positive(value, nameof(MaximumDeltaTime));
    }

    /// <summary>How fast game time runs against real time: 0 pauses it; it never runs backwards.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0
            ? value : throw new ArgumentOutOfRangeException(nameof(TimeScale), value, "The time scale must be a finite number of at least 0.");
    }

    public static bool InFixedTimeStep { get; internal set; }

    internal static void BeginFrame(float unscaledDelta)
    {
        // a clock that stepped back or broke gives the frame no time rather than poisoning every timer
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        deltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        TimeAsDouble += deltaTime;
    }

    internal static void EndFrame() => FrameCount++;

    private static float Positive(float value, string name) =>
        float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number of seconds.");

    internal static void Reset()
    {
        deltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeAsDouble = 0;
        UnscaledTimeAsDouble = 0;
        FixedTime = 0;
        FrameCount = 0;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = DefaultMaximumDeltaTime;
        timeScale = 1f;
        InFixedTimeStep = false;
    }
}
