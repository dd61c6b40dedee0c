namespace Engine;

/// <summary>One line of the engine's console.</summary>
public readonly record struct LogEntry(LogLevel Level, int Frame, string Message)
{
    public override string ToString() => $"[{Frame}] {Level}: {Message}";
}
