/*
 * Checks how the log file limits repeated messages and its own size, with a clock that the tests
 * move by hand. The first three occurrences of a message are written; later ones are held and
 * counted until one comes more than a second after the last written. Disposing the host writes out
 * the counts still held, so the repeat tests dispose it before they read the file.
 */
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class ConsoleRepeatTests : EngineTest
{
    /// <summary>
    /// Milliseconds. Debug.Clock reads this field at each call, so adding to it moves the logger's
    /// time without waiting.
    /// </summary>
    private long now;

    public ConsoleRepeatTests() => Debug.Clock = () => now;

    private string LogPath => Path.Combine(DataDirectory, Debug.LogFileName);

    /// <summary>The file's lines without their frame numbers.</summary>
    private string[] FileLines() => File.ReadAllLines(LogPath).Select(l => l[(l.IndexOf(']') + 2)..]).ToArray();

    [Fact]
    public void A_message_repeated_every_frame_is_written_a_few_times_then_once_a_second_with_a_count()
    {
        for (var frame = 0; frame < 600; frame++)
        {
            Debug.LogError("boom");
            if (frame % 100 == 0) Debug.LogError($"other {frame}");
            now += 16;
        }
        Debug.LogWarning("boom"); // another level is another message
        Host.Dispose();

        var lines = FileLines();
        // three free, then the first held one past a second after the third (frame 65), then every 63 frames
        Assert.Equal(["Error: boom", "Error: other 0", "Error: boom", "Error: boom", "Error: boom (repeated 62 more times since it was last shown)"], lines[..5]);
        var boom = lines.Where(l => l.StartsWith("Error: boom", StringComparison.Ordinal)).ToList();
        // Three free lines, nine timed ones at frames 65, 128 and so on to 569, and the closing
        // line for the 30 held in frames 570 to 599. That last line is no occurrence itself, so
        // the sum below takes one off.
        Assert.Equal(3 + 9 + 1, boom.Count);
        Assert.All(boom[4..^1], l => Assert.Equal("Error: boom (repeated 62 more times since it was last shown)", l));
        Assert.Equal("Error: boom (repeated 30 more times, not shown)", lines[^1]);
        // every occurrence is written or counted
        Assert.Equal(600, boom.Count - 1 + boom.Sum(l => l.Contains("repeated", StringComparison.Ordinal) ? Number(l, 3) : 0));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"Error: other {i * 100}"), lines.Where(l => l.StartsWith("Error: other ", StringComparison.Ordinal)));
        Assert.Contains("Warning: boom", lines);
        Assert.Equal(600, Logs.Count(l => l is { Level: LogLevel.Error, Message: "boom" })); // listeners still hear every one
    }

    [Fact]
    public void A_single_held_repeat_reads_once_more()
    {
        // Three are written and the fourth is held.
        for (var i = 0; i < 4; i++) Debug.LogError("boom");
        now += 1100;
        // Another message has its own count, and it doesn't bring out the held "boom" even though
        // the second is over.
        for (var i = 0; i < 2; i++) Debug.LogError("bang");
        Debug.LogError("boom");
        // No time has passed since the line before, so this one is held until the host is
        // disposed.
        Debug.LogError("boom");
        Host.Dispose();

        Assert.Equal(["Error: boom", "Error: boom", "Error: boom", "Error: bang", "Error: bang", "Error: boom (repeated once more since it was last shown)",
            "Error: boom (repeated once more, not shown)"], FileLines());
    }

    [Fact]
    public void The_log_file_is_capped_and_the_part_before_is_kept_as_player_log_1()
    {
        Debug.LogFileLimit = 10_000;
        // The texts all differ, so none is held as a repeat. At 47 characters or more each they
        // overrun the limit several times, and only the last two parts are looked at.
        for (var i = 0; i < 1000; i++) Debug.Log($"line {i} {new string('x', 40)}");

        var current = new FileInfo(LogPath);
        var previous = new FileInfo(LogPath + ".1");
        Assert.InRange(current.Length, 1, 10_000);
        Assert.InRange(previous.Length, 9_000, 10_000);
        Assert.EndsWith($"line 999 {new string('x', 40)}", File.ReadAllLines(LogPath)[^1]);
        // the two parts follow on from each other
        var last = File.ReadAllLines(previous.FullName)[^1];
        var first = File.ReadAllLines(LogPath)[0];
        Assert.Equal(Number(last, 3) + 1, Number(first, 3));
    }

    /// <summary>
    /// Words count from 0. Word 3 is the 62 in "Error: boom (repeated 62 more", and also the line
    /// number in an unstripped line, where the frame number is word 0.
    /// </summary>
    private static int Number(string line, int word) => int.Parse(line.Split(' ')[word], System.Globalization.CultureInfo.InvariantCulture);
}
