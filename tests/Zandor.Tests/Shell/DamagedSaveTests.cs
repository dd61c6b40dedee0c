/*
 * Puts broken data where the preferences or the progress record belong and checks how the next
 * start recovers. Each start test makes a ShellHost, plants the damage, restarts so that the new
 * run reads it, and then hands over to AssertStartsAtStageOne. An unreadable file is moved aside
 * whole, while a bad record in a readable file is reported as a load error and replaced.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Nimbo;

namespace Zandor.Tests.Shell;

/// <summary>A start on damaged preferences or a damaged progress record ends in a started game at stage 1, stored at once.</summary>
public class DamagedSaveTests
{
    /// <summary>
    /// Worked out on each use because the data folder belongs to the running host; read it after a
    /// ShellHost has been made.
    /// </summary>
    private static string PrefsPath => Path.Combine(Application.PersistentDataPath, PlayerPrefs.FileName);

    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "lone surrogate key", Encoding.UTF8.GetBytes("""{"\ud800": "x"}""") },
        { "lone surrogate value", Encoding.UTF8.GetBytes($$"""{"{{UserSaveData.SaveDataKey}}": "\udc00abc"}""") },
        { "surrogate encoded in UTF-8", [.. "{\"k\": \""u8, 0xED, 0xA0, 0x80, .. "\"}"u8] },
        { "bytes that are not UTF-8", [.. "{\"k\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}"u8] },
        { "truncated", Encoding.UTF8.GetBytes($$"""{"{{UserSaveData.SaveDataKey}}": "k06CIAfh""") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2]") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_preferences_file_is_moved_aside_and_the_game_starts_fresh(string damage, byte[] contents)
    {
        using var shell = new ShellHost();
        File.WriteAllBytes(PrefsPath, contents);
        shell.Restart();

        var console = AssertStartsAtStageOne(shell, damage);

        var aside = Assert.Single(Directory.GetFiles(Application.PersistentDataPath, PlayerPrefs.FileName + ".unreadable-*"));
        // Nothing of the player's file may be lost, so the moved copy must match byte for byte.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Single(console, l => l.StartsWith($"Preferences file {PrefsPath} could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_in_place_of_the_preferences_file_is_moved_aside_and_the_game_starts_fresh()
    {
        using var shell = new ShellHost();
        // Creates a folder with the file's own name; the inner folder later proves that it was
        // moved with its contents.
        Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        shell.Restart();

        AssertStartsAtStageOne(shell, "folder");

        var aside = Assert.Single(Directory.GetDirectories(Application.PersistentDataPath, PlayerPrefs.FileName + ".unreadable-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        // With the folder out of the way, the new record can be written to an ordinary file.
        Assert.True(File.Exists(PrefsPath));
    }

    /// <summary>
    /// All are valid JSON that gives no usable stage: not an object, stage missing or misspelt,
    /// below 1 (0 and -7), or text instead of a number.
    /// </summary>
    public static TheoryData<string> DamagedRecords() => new()
    {
        """3""",
        """null""",
        """{}""",
        """{"StageNo":0,"IsFirstPlay":true}""",
        """{"StageNo":-7,"IsFirstPlay":false}""",
        """{"StageNX":4,"IsFirstPlay":true}""",
        """{"IsFirstPlay":true}""",
        """{"StageNo":"4","IsFirstPlay":true}""",
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_record_that_decodes_but_fails_its_checks_is_a_load_error_and_the_game_starts_fresh(string json)
    {
        using var shell = new ShellHost();
        PlayerPrefs.SetString(UserSaveData.SaveDataKey, Seal(json));
        // A neighbouring value, to show that a bad record does not cost the player the rest of the
        // file.
        PlayerPrefs.SetInt("other", 5);
        PlayerPrefs.Save();
        shell.Restart();

        var console = AssertStartsAtStageOne(shell, json);

        var error = Assert.Single(console, l => l.StartsWith("Load Error: Zandor.UserSaveData: ", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', error);
        Assert.Equal(5, PlayerPrefs.GetInt("other"));
    }

    [Theory]
    [InlineData("12")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("\"\"")]
    public void A_record_value_of_the_wrong_type_in_the_file_is_a_load_error_and_the_game_starts_fresh(string value)
    {
        using var shell = new ShellHost();
        // The value is pasted in as raw JSON, so the file itself parses and the fault lies in the
        // record's entry.
        File.WriteAllText(PrefsPath, $$"""{ "{{UserSaveData.SaveDataKey}}": {{value}} }""");
        shell.Restart();

        var console = AssertStartsAtStageOne(shell, value);
        Assert.Single(console, l => l.StartsWith("Load Error: Zandor.UserSaveData: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stage_number_stops_at_its_largest_value()
    {
        var record = new UserSaveData();
        // The first increment reaches int.MaxValue and the second leaves it there, where plain
        // addition would wrap to a negative stage. The index stays one below the number.
        record.SetStageNo(int.MaxValue - 1);
        record.IncrementStageNo();
        record.IncrementStageNo();
        Assert.Equal((int.MaxValue, int.MaxValue - 1), (record.StageNo, record.StageIndex));
    }

    /// <summary>
    /// Boots into the main game and checks that a stage-1 record is in memory, on disk and read back
    /// by the next start; returns the console lines of the damaged start.
    /// </summary>
    private static List<string> AssertStartsAtStageOne(ShellHost shell, string damage)
    {
        shell.Boot();
        Assert.True(shell.RunUntil(() => shell.Loaded(nameof(SceneName.MainGame))), $"no main game after: {damage}");
        Assert.Equal(1, GameManager.Instance.UserSaveData.StageNo);
        // Copied before the restart, which begins a new console; the check below for no error
        // lines relies on that.
        List<string> console = [.. shell.Console];
        Assert.Contains("Progress record created: stage 1", console);

        shell.Restart();
        var stored = UserSaveData.Load();
        Assert.Equal((1, true), (stored.StageNo, stored.IsFirstPlay));
        Assert.DoesNotContain(shell.Console, l => l.Contains("Error", StringComparison.Ordinal));
        return console;
    }

    /// <summary>The stored form of <paramref name="json"/> under the game's key, made with the standard library alone.</summary>
    private static string Seal(string json)
    {
        // The layout is a 16-byte IV followed by the AES-CBC ciphertext, all in Base64, with the
        // first 16 key characters as an AES-128 key. Zero bytes fill the last block: the record 3
        // is one byte, padded to 16, which makes 32 with the IV and 44 Base64 characters.
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(BasicConfig.Required.EncryptHashKey[..16]);
        var iv = RandomNumberGenerator.GetBytes(16);
        return Convert.ToBase64String([.. iv, .. aes.EncryptCbc(Encoding.UTF8.GetBytes(json), iv, PaddingMode.Zeros)]);
    }
}
