/*
 * Exercises PlayerPrefs against a real file in the test's data folder. Values set are held in
 * memory until Save writes them; Reload drops unsaved changes and reads the file again, while
 * Restart ends the host, which saves what is pending, and starts a new one on the same folder.
 * Many tests plant a file at PrefsPath first and then restart, which works because nothing is
 * pending that the ending host would write over it. Afterwards they look at the values, the files
 * left in the folder and the logged Errors.
 */
using Engine.Testing;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class PlayerPrefsTests : EngineTest
{
    private string PrefsPath => Path.Combine(DataDirectory, PlayerPrefs.FileName);

    [Fact]
    public void Saved_preferences_survive_a_reload_and_a_new_host_on_the_same_folder()
    {
        PlayerPrefs.SetString("name", "blob ✓");
        PlayerPrefs.SetInt("stage", 12);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetInt("gone", 1);
        // Deleted before the first save, so the key must not reach the file at all.
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();

        PlayerPrefs.Reload();
        AssertSaved();
        Restart();
        AssertSaved();
        // Only the owner may read or write the file. Windows has no such mode and
        // File.GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));

        static void AssertSaved()
        {
            Assert.Equal("blob ✓", PlayerPrefs.GetString("name"));
            Assert.Equal(12, PlayerPrefs.GetInt("stage"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
            Assert.False(PlayerPrefs.HasKey("gone"));
            // A fallback other than 0 tells a missing key from a stored zero.
            Assert.Equal(7, PlayerPrefs.GetInt("gone", 7));
        }
    }

    [Fact]
    public void Unsaved_changes_are_lost_on_reload_but_a_host_saves_when_it_ends()
    {
        PlayerPrefs.SetInt("stage", 3);
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("stage"));

        PlayerPrefs.SetInt("stage", 4);
        // There is no Save before this: the ending host has to write the 4 itself.
        Restart();
        Assert.Equal(4, PlayerPrefs.GetInt("stage"));
    }

    /// <summary>
    /// Numbers convert between int and float, but text and numbers do not: the text "5" reads as
    /// the int 0, and the int 3 reads as an empty text. The same seven reads are taken before and
    /// after the reload, so a change of type in the file would show.
    /// </summary>
    [Fact]
    public void Values_read_back_the_same_by_type_before_and_after_a_restart()
    {
        PlayerPrefs.SetInt("int", 3);
        PlayerPrefs.SetFloat("float", 2f);
        PlayerPrefs.SetString("text", "5");
        var before = Read();
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(before, Read());
        Assert.Equal((3, 2, 2f, 3f, "5", 0, ""), before);

        static (int Int, int FloatAsInt, float Float, float IntAsFloat, string Text, int TextAsInt, string IntAsText) Read() =>
            (PlayerPrefs.GetInt("int"), PlayerPrefs.GetInt("float"), PlayerPrefs.GetFloat("float"), PlayerPrefs.GetFloat("int"),
             PlayerPrefs.GetString("text"), PlayerPrefs.GetInt("text"), PlayerPrefs.GetString("int"));
    }

    [Fact]
    public void A_float_that_cannot_be_stored_is_refused_at_once_and_the_rest_still_saves()
    {
        PlayerPrefs.SetInt("stage", 2);
        // JSON has no number for NaN. Refusing it when it is set, with the key in the message,
        // keeps one bad value from spoiling the later save of the others.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => PlayerPrefs.SetFloat("speed", float.NaN));
        Assert.Contains("\"speed\"", e.Message);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(2, PlayerPrefs.GetInt("stage"));
        Assert.False(PlayerPrefs.HasKey("speed"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_interrupted_write_does_not_disturb_the_saved_file()
    {
        PlayerPrefs.SetInt("stage", 5);
        PlayerPrefs.Save();
        // The names follow the pattern of the save's own temporary file, once with this process's
        // id and once with a different one. The content is cut off and holds another stage, so
        // reading it by mistake would be noticed.
        foreach (var pid in new[] { Environment.ProcessId, 999999 })
            File.WriteAllText(Path.Combine(DataDirectory, $".{PlayerPrefs.FileName}.{pid}.tmp"), "{\"stage\": 9, trunc");

        // Matches the search pattern used below but not the name of a preferences file, so the
        // cleaning must spare it.
        var unrelated = Path.Combine(DataDirectory, ".notes.tmp");
        File.WriteAllText(unrelated, "not a save's");

        Restart();
        Assert.Equal(5, PlayerPrefs.GetInt("stage"));
        // the next start clears what interrupted saves left, and nothing else
        Assert.Equal([unrelated], Directory.GetFiles(DataDirectory, ".*.tmp"));
        // Saving must still work after the cleaning, as this process would use the same temporary
        // name again.
        PlayerPrefs.SetInt("stage", 6);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(6, PlayerPrefs.GetInt("stage"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_text_the_file_cannot_keep_is_refused_at_once_and_the_rest_still_saves()
    {
        // built in code: lone surrogates do not survive the test runner's case names
        string loneHigh = "\ud800", loneLow = "\udfff";
        PlayerPrefs.SetString("name", "blob");
        // Covers a bad key, a bad value, and a low surrogate before a high one: both halves are
        // there, but in the wrong order they form no pair.
        foreach (var (key, value) in new[] { ("key " + loneHigh, "value"), ("key", "value " + loneLow), ("key", loneLow + loneHigh) })
            Assert.Throws<ArgumentException>(() => PlayerPrefs.SetString(key, value));
        Assert.Throws<ArgumentException>(() => PlayerPrefs.SetInt(loneLow, 1));
        PlayerPrefs.Save();

        Restart();
        Assert.Equal("blob", PlayerPrefs.GetString("name"));
        // Read from the file itself, which shows that none of the refused keys was written.
        Assert.Equal(["name"], ReadKeys());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Texts_outside_the_basic_plane_and_a_byte_order_mark_read_back_unchanged()
    {
        // The emoji lies outside the basic plane and is a surrogate pair in a string, so it checks
        // that valid pairs pass in both key and value.
        PlayerPrefs.SetString("emoji 🎮", "🎮 ü");
        PlayerPrefs.Save();
        // Puts the UTF-8 byte order mark in front of the saved file, as some editors do; the
        // reader has to skip it.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(PrefsPath)]);
        Restart();
        Assert.Equal("🎮 ü", PlayerPrefs.GetString("emoji 🎮"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_logs_and_does_not_throw()
    {
        PlayerPrefs.SetInt("stage", 5);
        PlayerPrefs.Save();
        var before = File.ReadAllBytes(PrefsPath);
        // The name must match the one that the save builds from the file name and the process id,
        // otherwise nothing is blocked and the test proves nothing.
        var blocker = Path.Combine(DataDirectory, $".{PlayerPrefs.FileName}.{Environment.ProcessId}.tmp");
        Directory.CreateDirectory(blocker); // the temporary file cannot be created

        PlayerPrefs.SetInt("stage", 6);
        PlayerPrefs.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Contains(Errors, e => e.Contains("not saved") && e.Contains(PrefsPath));
        // The failed save costs only the file: the new value stays in memory and can still be
        // read.
        Assert.Equal(6, PlayerPrefs.GetInt("stage"));
        Assert.NotNull(PlayerPrefs.SaveProblem);

        Directory.Delete(blocker);
        PlayerPrefs.Save(); // still pending, written once the way is clear
        // A save that succeeds clears the problem that the failed one recorded.
        Assert.Null(PlayerPrefs.SaveProblem);
        PlayerPrefs.Reload();
        Assert.Equal(6, PlayerPrefs.GetInt("stage"));
    }

    /// <summary>
    /// The cases include a file cut off in the middle, a root that is no object, a key given twice,
    /// and lone surrogates written as escapes in a key, a value, a list and a nested object. The
    /// last four are well-formed by JSON's grammar, yet their texts cannot be decoded.
    /// </summary>
    [Theory]
    [InlineData("{\"stage\": 4,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"stage\": 1, \"stage\": 2}")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("{\"\\ud800\": 1}")]
    [InlineData("{\"k\": \"\\udc00\"}")]
    [InlineData("{\"k\": [\"\\ud800\\ud800\"]}")]
    [InlineData("{\"k\": {\"\\ud83c\": 1}}")]
    public void An_unreadable_file_is_moved_aside_with_a_log_line_and_the_game_starts_empty(string contents)
    {
        File.WriteAllText(PrefsPath, contents);
        Restart();

        Assert.False(PlayerPrefs.HasKey("stage"));
        var aside = Assert.Single(Directory.GetFiles(DataDirectory, PlayerPrefs.FileName + ".unreadable-*"));
        // The moved file keeps its content, so the player's data can still be rescued by hand.
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(Errors, e => e.Contains(PrefsPath) && e.Contains(aside) && e.Contains("empty preferences"));

        PlayerPrefs.SetInt("stage", 1);
        // Writes a new file at the old path; the one moved aside must not be touched by it.
        PlayerPrefs.Save();
        Assert.Equal(contents, File.ReadAllText(aside));
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("stage"));
    }

    [Fact]
    public void Two_unreadable_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(PrefsPath, "first");
        PlayerPrefs.Reload();
        // Asking for a key makes sure the first file has been read and moved before the second is
        // written, even if loading waits for first use.
        Assert.False(PlayerPrefs.HasKey("x"));
        File.WriteAllText(PrefsPath, "second");
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("x"));

        // Directory listings have no guaranteed order, so the contents are sorted before the
        // comparison.
        var kept = Directory.GetFiles(DataDirectory, PlayerPrefs.FileName + ".unreadable-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
        PlayerPrefs.SetInt("x", 1);
        PlayerPrefs.Save();
        Assert.True(File.Exists(PrefsPath));
    }

    [ImmutableFileFact]
    public void An_unreadable_file_that_cannot_be_moved_stays_alone_and_no_save_replaces_it()
    {
        File.WriteAllText(PrefsPath, "{broken");
        using (new ImmutableFile(PrefsPath))
        {
            // Two starts, because a copy left by each failed move would pile up. The second
            // Restart also ends a host with an unsaved stage, and that must not replace the file
            // either.
            for (var start = 0; start < 2; start++)
            {
                Restart();
                PlayerPrefs.SetInt("stage", 2);
                PlayerPrefs.Save();
                Assert.Contains(Errors, e => e.Contains("nor moved aside"));
                // The save does not throw; SaveProblem tells the game why nothing was written.
                Assert.Contains("still in place", PlayerPrefs.SaveProblem);
            }
            // the move's copy of the file is not left beside it, start after start
            Assert.Equal([PlayerPrefs.FileName], Directory.GetFiles(DataDirectory, PlayerPrefs.FileName + "*").Select(Path.GetFileName));
        }
        Assert.Equal("{broken", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_make_the_file_unreadable_rather_than_changing_a_key()
    {
        // The byte 0xFF occurs nowhere in valid UTF-8. A lenient decoder would turn it into U+FFFD
        // and so quietly rename the key, which the first assertion below rules out.
        byte[] contents = [.. "{\"k"u8, 0xFF, .. "\": 1}"u8];
        File.WriteAllBytes(PrefsPath, contents);
        Restart();

        Assert.False(PlayerPrefs.HasKey("k\uFFFD"));
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(DataDirectory, PlayerPrefs.FileName + ".unreadable-*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_and_saving_works_again()
    {
        Directory.CreateDirectory(PrefsPath);
        Restart();
        PlayerPrefs.SetInt("stage", 3);
        PlayerPrefs.Save();

        // The folder is moved aside under the same kind of name as an unreadable file, hence the
        // search for directories.
        Assert.Single(Directory.GetDirectories(DataDirectory, PlayerPrefs.FileName + ".unreadable-*"));
        Assert.Contains(Errors, e => e.Contains("a folder stands where the file belongs"));
        Restart();
        Assert.Equal(3, PlayerPrefs.GetInt("stage"));
    }

    /// <summary>
    /// Names of the cases that FilePast builds. Passing the name rather than the text keeps
    /// megabytes out of the test names if the bounds are large.
    /// </summary>
    public static TheoryData<string> PastABound => ["file", "text", "key", "nested text", "file written back"];

    /// <summary>A file past one of the bounds; each could be read but not written back.</summary>
    private static string FilePast(string bound)
    {
        // One character over the bound, the smallest text that must be refused.
        var longText = new string('a', PlayerPrefs.MaxTextLength + 1);
        // Each file is valid JSON with a stage of 4, so only the bound can be the reason for
        // refusing it. The padding of the first case is white space after the object, 12
        // characters and MaxFileBytes more. The name "nested text" has no arm of its own and falls
        // to the last one, as would a misspelt name.
        return bound switch
        {
            "file" => "{\"stage\": 4}" + new string(' ', PlayerPrefs.MaxFileBytes),
            "text" => $"{{\"stage\": 4, \"name\": \"{longText}\"}}",
            "key" => $"{{\"stage\": 4, \"{longText}\": 1}}",
            // within both bounds as read, but each "+" is written back escaped in six bytes
            "file written back" => $"{{\"stage\": 4, {string.Join(", ", Enumerable.Range(0, 3).Select(i => $"\"plus {i}\": \"{new string('+', PlayerPrefs.MaxTextLength)}\""))}}}",
            _ => $"{{\"stage\": 4, \"names\": [{{\"n\": \"{longText}\"}}]}}",
        };
    }

    [Theory]
    [MemberData(nameof(PastABound))]
    public void A_file_past_a_bound_is_moved_aside_like_a_damaged_one_and_saving_works_again(string bound)
    {
        var contents = FilePast(bound);
        File.WriteAllText(PrefsPath, contents);
        Restart();

        Assert.False(PlayerPrefs.HasKey("stage"));
        var aside = Assert.Single(Directory.GetFiles(DataDirectory, PlayerPrefs.FileName + ".unreadable-*"));
        // The contents are plain ASCII and written without a byte order mark, so the count of
        // characters equals the count of bytes.
        Assert.Equal(contents.Length, new FileInfo(aside).Length);
        Assert.Contains(Errors, e => e.Contains(PrefsPath) && e.Contains("more than the") && e.Contains("empty preferences"));

        PlayerPrefs.SetInt("stage", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("stage"));
    }

    /// <summary>
    /// The bound is inclusive and holds for keys and values alike: MaxTextLength characters pass,
    /// one more is refused.
    /// </summary>
    [Fact]
    public void Texts_up_to_the_bound_are_kept_and_longer_ones_are_refused_at_once()
    {
        var longest = new string('a', PlayerPrefs.MaxTextLength);
        PlayerPrefs.SetString(longest, longest);
        Assert.Throws<ArgumentException>(() => PlayerPrefs.SetString("name", longest + "a"));
        Assert.Throws<ArgumentException>(() => PlayerPrefs.SetInt(longest + "a", 1));
        PlayerPrefs.Save();

        Restart();
        Assert.Equal(longest, PlayerPrefs.GetString(longest));
        Assert.Equal([longest], ReadKeys());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Preferences_too_large_for_the_file_are_not_written_and_do_not_throw()
    {
        PlayerPrefs.SetInt("stage", 5);
        PlayerPrefs.Save();
        var before = File.ReadAllBytes(PrefsPath);
        var text = new string('a', PlayerPrefs.MaxTextLength);
        // Dividing and adding one gives just enough texts to go over the limit. If 10 texts fit by
        // the division, 11 are set, and their characters alone exceed MaxFileBytes.
        var keys = Enumerable.Range(0, PlayerPrefs.MaxFileBytes / PlayerPrefs.MaxTextLength + 1).Select(i => $"text {i}").ToList();
        foreach (var key in keys) PlayerPrefs.SetString(key, text);

        PlayerPrefs.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Contains(Errors, e => e.Contains("not saved") && e.Contains("more than the"));
        // Two texts have to go: without one the texts alone could still fill the file, while
        // without the second there is room for keys, quotes and braces.
        PlayerPrefs.DeleteKey(keys[0]);
        PlayerPrefs.DeleteKey(keys[1]);
        PlayerPrefs.Save(); // small enough again: the pending changes are written
        PlayerPrefs.Reload();
        Assert.Equal(text, PlayerPrefs.GetString(keys[^1]));
    }

    /// <summary>
    /// Reads the key names with JsonDocument instead of PlayerPrefs, so a fault in the class's own
    /// reading cannot hide one in its writing. A missing file counts as an empty object. The names
    /// are copied into an array before the document is disposed.
    /// </summary>
    private string[] ReadKeys()
    {
        using var document = System.Text.Json.JsonDocument.Parse(File.Exists(PrefsPath) ? File.ReadAllText(PrefsPath) : "{}");
        return [.. document.RootElement.EnumerateObject().Select(p => p.Name)];
    }
}
