namespace Platform.DevConsole;

/// <summary>The pages of the developer console.</summary>
public enum DevConsoleTab
{
    Logs,
    Options,
    System,
}
