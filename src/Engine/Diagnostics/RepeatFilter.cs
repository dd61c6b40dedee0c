namespace Engine;

/// <summary>
/// Keeps a message that repeats (an exception thrown every frame) from flooding the console: the
/// first few of each level and text are written, later ones at most once a second, carrying how
/// many were held back since the last one written.
/// </summary>
internal sealed class RepeatFilter
{
    /// <summary>Repeats written before the once-a-second rule starts.</summary>
    public const int FreeRepeats = 3;

    public const long IntervalMilliseconds = 1000;

    // distinct texts are kept only this far; past it, counting starts afresh
    private const int MaxTracked = 1024;

    private readonly Dictionary<(LogLevel, string), Repeats> seen = [];

    /// <summary>Whether to write this occurrence; <paramref name="held"/> is how many were held back before it.</summary>
    public bool Admit(LogLevel level, string message, long nowMilliseconds, out int held)
    {
        held = 0;
        if (!seen.TryGetValue((level, message), out var repeats))
        {
            if (seen.Count >= MaxTracked) seen.Clear();
            seen[(level, message)] = new Repeats { Count = 1, LastShown = nowMilliseconds };
            return true;
        }
        repeats.Count++;
        if (repeats.Count <= FreeRepeats || nowMilliseconds - repeats.LastShown >= IntervalMilliseconds)
        {
            held = repeats.Held;
            repeats.Held = 0;
            repeats.LastShown = nowMilliseconds;
            return true;
        }
        repeats.Held++;
        return false;
    }

    /// <summary>The messages with repeats still held back, and how many; forgets them.</summary>
    public List<(LogLevel Level, string Message, int Held)> TakeHeld()
    {
        var result = seen.Where(s => s.Value.Held > 0).Select(s => (s.Key.Item1, s.Key.Item2, s.Value.Held)).ToList();
        seen.Clear();
        return result;
    }

    private sealed class Repeats
    {
        public int Count;
        public long LastShown;
        public int Held;
    }
}
