namespace Platform.DevConsole;

/// <summary>A named log the console's log tab can show.</summary>
public interface IConsoleLog
{
    string Name { get; }

    /// <summary>The page of text to show for the log.</summary>
    string Text { get; }

    /// <summary>Changes whenever the text may have changed, so the console reads the text again only then.</summary>
    int Version { get; }
}
