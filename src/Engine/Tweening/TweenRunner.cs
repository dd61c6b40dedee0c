namespace Engine.Tweening;

/// <summary>Advances the running tweens once per frame (after the components' updates) and returns finished ones to their pools.</summary>
internal static class TweenRunner
{
    private static readonly List<TweenCore> running = [];
    private static int seeds;

    public static int Count
    {
        get
        {
            var n = 0;
            foreach (var t in running)
                if (t.active && t.owner == null) n++;
            return n;
        }
    }

    public static IReadOnlyList<TweenCore> Running => running;

    /// <summary>Arms <paramref name="core"/> for <paramref name="seconds"/> and starts stepping it from this frame on.</summary>
    public static Tween Start(TweenCore core, float seconds)
    {
        core.Arm(seconds);
        core.listed = true;
        running.Add(core);
        return new Tween(core);
    }

    /// <summary>A different shake seed for each shake without one, the same sequence in every run.</summary>
    public static int NextSeed() => ++seeds;

    public static void Update()
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        var write = 0;
        // tweens started by callbacks during the walk join it and take their first step this frame
        for (var read = 0; read < running.Count; read++)
        {
            var t = running[read];
            if (t.owner != null)
            {
                t.listed = false; // a sequence has taken it over
                continue;
            }
            bool keep;
            try { keep = t.Tick(scaled, unscaled); }
            catch (Exception e)
            {
                Debug.LogException(e);
                keep = false;
            }
            if (keep)
            {
                running[write++] = t;
                continue;
            }
            t.listed = false;
            t.Recycle();
        }
        running.RemoveRange(write, running.Count - write);
    }

    public static void Reset()
    {
        foreach (var t in running)
        {
            t.listed = false;
            if (t.owner == null) t.Recycle();
        }
        running.Clear();
        seeds = 0;
    }
}
