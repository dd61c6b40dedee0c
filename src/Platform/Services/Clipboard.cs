namespace Platform.Services;

/// <summary>
/// The clipboard. The window installs the system clipboard as <see cref="Backend"/>; without a
/// window the text is kept in memory for the run.
/// </summary>
public static class Clipboard
{
    private static string memory = "";

    /// <summary>Reads and writes the system clipboard when a window provides one.</summary>
    public static (Func<string> Get, Action<string> Set)? Backend { get; set; }

    public static string Text
    {
        get => Backend?.Get() ?? memory;
        set
        {
            memory = value;
            Backend?.Set(value);
            ServiceLog.Record("Clipboard", "set", new Dictionary<string, object?> { ["length"] = value.Length });
        }
    }

    public static void Reset()
    {
        memory = "";
        Backend = null;
    }
}
