namespace ApiLoad;

/// <summary>
/// The live progress line on standard error: on a terminal one line rewritten in place a few times
/// a second, elsewhere (a log file, a test) a plain line every few seconds.
/// </summary>
internal sealed class Progress(TextWriter error, bool inPlace)
{
    private static readonly TimeSpan TerminalInterval = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan PlainInterval = TimeSpan.FromSeconds(5);

    public TimeSpan Interval => inPlace ? TerminalInterval : PlainInterval;

    /// <summary>Calls <paramref name="line"/> and shows its text every <see cref="Interval"/> until <paramref name="done"/> ends, then takes the line away.</summary>
    public async Task ShowUntil(Task done, Func<string> line)
    {
        while (await Task.WhenAny(done, Task.Delay(Interval)) != done) Show(line());
        if (inPlace) error.Write("\r\u001b[K");
    }

    private void Show(string text)
    {
        if (inPlace) error.Write("\r" + text + "\u001b[K");
        else error.WriteLine(text);
        error.Flush();
    }
}
