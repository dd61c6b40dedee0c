using Engine.Testing;

namespace Engine.Tests;

/// <summary>The console on a data folder whose files take no writes: it goes on, on stderr only, and says so once.</summary>
public sealed class ConsoleFileFailureTests : IDisposable
{
    private readonly FullDataFolder folder = new();

    [Fact]
    public void A_log_file_that_takes_no_writes_is_dropped_once_and_every_line_still_reaches_the_console()
    {
        var heard = new List<string>();
        var (oldError, error) = (Console.Error, new StringWriter());
        Console.SetError(error);
        try
        {
            using (var host = new GameHost(new GameHostOptions { DataDirectory = folder.Path, EchoLog = true }))
            {
                Debug.Logged += e => heard.Add(e.Message);
                // enough to fill any buffer in front of the file
                for (var i = 0; i < 200; i++) Debug.Log($"line {i} {new string('x', 100)}");
                host.RunFrames(3);
            }
        }
        finally
        {
            Console.SetError(oldError);
        }

        var lines = ProgramLines(error.ToString());
        Assert.Single(lines, l => l.StartsWith("warning: player.log is not written any more (", StringComparison.Ordinal));
        Assert.Equal(200, lines.Count(l => l.Contains("] Info: line ", StringComparison.Ordinal)));
        Assert.Equal(200, heard.Count(l => l.StartsWith("line ", StringComparison.Ordinal)));
    }

    private static string[] ProgramLines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void Dispose() => folder.Dispose();
}
