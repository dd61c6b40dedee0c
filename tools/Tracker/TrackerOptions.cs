/*
 * Parses the tracker's command line into an immutable record, replacing it with an updated copy as
 * each word is read. Options may come before or after the command, but the issue number must
 * follow "update". Checks that depend on several words wait until the loop ends, because only then
 * is the command known. Options not given stay null, which lets the caller keep its configured or
 * current value.
 */
using System.Globalization;

namespace Tracker;

/// <summary>The tool's command line, checked: a bad word or number is an <see cref="ArgumentException"/> naming it.</summary>
internal sealed record TrackerOptions
{
    public string Command { get; private init; } = "";
    public string? Protocol { get; private init; }
    public string? Host { get; private init; }
    public int? Project { get; private init; }
    /// <summary>
    /// Zero means not given; parsing accepts only numbers from 1, so it can't clash with a real id.
    /// </summary>
    public int Id { get; private init; }
    public int? Status { get; private init; }
    public int? Assignee { get; private init; }
    /// <summary>
    /// Kept apart from a null Assignee, which means the assignee stays unchanged.
    /// </summary>
    public bool ClearAssignee { get; private init; }
    public int? Done { get; private init; }

    public static TrackerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new TrackerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var word = args[i];
            // Moves the loop's index onto the value, so the loop doesn't read it again as a word;
            // the error still names the option held in word.
            string Value() => ++i < args.Count ? args[i] : throw new ArgumentException($"{word} needs a value.");
            // Arm order matters: in "update 12 --status 3" the first word sets the command, 12
            // falls to the id arm, and --status takes 3. A second command word after "update"
            // reaches the id arm and fails as a number.
            options = word switch
            {
                "--protocol" => options with { Protocol = Value() },
                "--host" => options with { Host = Value() },
                "--project" => options with { Project = Number(word, Value(), 1) },
                "--status" => options with { Status = Number(word, Value(), 1) },
                "--assignee" => Value() is var who && who == "none"
                    ? options with { ClearAssignee = true, Assignee = null }
                    : options with { ClearAssignee = false, Assignee = Number(word, who, 1) },
                "--done" => options with { Done = Range(word, Number(word, Value(), 0), 100) },
                "list" or "members" or "update" when options.Command.Length == 0 => options with { Command = word },
                _ when options.Command == "update" && options.Id == 0 && !word.StartsWith('-') => options with { Id = Number("update", word, 1) },
                _ => throw new ArgumentException($"unexpected \"{word}\"."),
            };
        }
        if (options.Command.Length == 0) throw new ArgumentException("no command given.");
        if (options.Command == "update" && options.Id == 0) throw new ArgumentException("update needs an issue number.");
        if (options.Command != "update" && (options.Status != null || options.Assignee != null || options.ClearAssignee || options.Done != null))
            throw new ArgumentException("--status, --assignee and --done belong to update.");
        return options;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so signs, spaces and values too big for an int are
    /// refused.
    /// </summary>
    private static int Number(string option, string text, int minimum) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= minimum
            ? value
            : throw new ArgumentException($"{option} takes a whole number of at least {minimum}, not \"{text}\".");

    private static int Range(string option, int value, int maximum) =>
        value <= maximum ? value : throw new ArgumentException($"{option} takes a number up to {maximum}, not {value}.");
}
