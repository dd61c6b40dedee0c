/*
 * Covers how records are encrypted into PlayerPrefs and what happens when they cannot be read
 * back. Save stores Base64 text under a key made from the type name; Load returns the stored
 * values, or logs an error and returns a fresh record, recognisable by N being 7. Open and Seal
 * handle the stored form independently of the tested code, so a change of format fails here even
 * if Save and Load still agree. Tests create a ConfiguredHost before using preferences, and call
 * Restart where the state on disk matters.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Nimbo.Tests;

public class JsonSaveDataTests
{
    /// <summary>
    /// Only the first 16 characters of the configured key take part, one byte each in ASCII, which
    /// makes a 128-bit key.
    /// </summary>
    private static readonly byte[] KeyBytes = Encoding.ASCII.GetBytes(ConfiguredHost.Key[..16]);

    // the stored form decoded with the standard library alone: IV, then AES-128-CBC with zero padding
    private static (byte[] IV, byte[] Cipher, string Plain) Open(string stored)
    {
        var bytes = Convert.FromBase64String(stored);
        using var aes = Aes.Create();
        aes.Key = KeyBytes;
        // Decrypting with PaddingMode.Zeros does not strip the padding, so Plain still ends in the
        // zero characters that the format test counts.
        var plain = aes.DecryptCbc(bytes.AsSpan(16), bytes[..16], PaddingMode.Zeros);
        return (bytes[..16], bytes[16..], Encoding.UTF8.GetString(plain));
    }

    /// <summary>
    /// The counterpart of Open: it builds stored values that Save would not produce, such as JSON
    /// with missing members or text sealed under another key.
    /// </summary>
    private static string Seal(string json, byte[]? key = null)
    {
        using var aes = Aes.Create();
        aes.Key = key ?? KeyBytes;
        var iv = RandomNumberGenerator.GetBytes(16);
        return Convert.ToBase64String([.. iv, .. aes.EncryptCbc(Encoding.UTF8.GetBytes(json), iv, PaddingMode.Zeros)]);
    }

    [Fact]
    public void NothingStoredLoadsAFreshRecordQuietly()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var record = ProbeRecord.Load();
        Assert.Equal(("", 7), (record.S, record.N));
        Assert.False(ProbeRecord.IsExist);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public async Task ARehearsalOfTheEncodingRunsOffTheMainThreadAndStoresNothing()
    {
        // off the main thread, as the game runs it, and before any configuration is read: it needs none
        await Task.Run(ProbeRecord.RehearseEncoding);
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        // TextRecord has a stored value that a rehearsal could overwrite, and ProbeRecord has none
        // that a rehearsal could create, so both kinds of stray write would be noticed.
        new TextRecord { S = "kept" }.Save();
        var stored = PlayerPrefs.GetString(TextRecord.SaveDataKey);

        TextRecord.RehearseEncoding();

        Assert.False(ProbeRecord.IsExist);
        Assert.Equal(stored, PlayerPrefs.GetString(TextRecord.SaveDataKey));
        Assert.Equal("kept", TextRecord.Load().S);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Renaming a record type or moving it to another namespace changes this key, and data saved
    /// under the old name is then no longer found.
    /// </summary>
    [Fact]
    public void TheStorageKeyIsBase64OfTheFullTypeName() =>
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("Nimbo.Tests.ProbeRecord")), ProbeRecord.SaveDataKey);

    /// <summary>
    /// The JSON around the text takes 8 bytes. Eight letters make 16, exactly one block, and no
    /// padding block is added; nine make 17, which is filled up to 32 with 15 zeros.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", 16)]
    [InlineData("abcdefghi", 32)]
    [InlineData("", 16)]
    public void TheStoredValueIsAFreshIVFollowedByZeroPaddedAesOfTheCompactJson(string text, int cipherLength)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        new TextRecord { S = text }.Save();

        var (iv, cipher, plain) = Open(PlayerPrefs.GetString(TextRecord.SaveDataKey));
        var json = $$"""{"S":"{{text}}"}""";
        Assert.Equal(16, iv.Length);
        Assert.Equal(cipherLength, cipher.Length);
        // Characters can stand for bytes in this sum because the rows are plain ASCII.
        Assert.Equal(json + new string('\0', cipherLength - json.Length), plain);
    }

    [Fact]
    public void EverySaveDrawsANewIVAndBothLoadToTheSameRecord()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        // The text mixes UTF-8 characters of two, three and four bytes with quotes that JSON must
        // escape, so an encoding slip at either stage would show.
        var record = new ProbeRecord { S = "ünï € \"q\" 🎮", N = 3 };
        record.Save();
        var first = PlayerPrefs.GetString(ProbeRecord.SaveDataKey);
        record.Save();
        var second = PlayerPrefs.GetString(ProbeRecord.SaveDataKey);

        Assert.NotEqual(first, second);
        // The IVs are compared on their own because equal plaintext under one key and one IV would
        // encrypt to the same bytes and reveal that nothing had changed.
        Assert.NotEqual(Open(first).IV, Open(second).IV);
        Assert.Equal(Open(first).Plain, Open(second).Plain);
        var loaded = ProbeRecord.Load();
        Assert.Equal(("ünï € \"q\" 🎮", 3), (loaded.S, loaded.N));
    }

    [Fact]
    public void ASavedRecordIsOnDiskAndLoadsAfterARestart()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        new ProbeRecord { S = "kept", N = 12 }.Save();
        // Read before the restart, so Save itself must have written the file rather than left it
        // for shutdown.
        Assert.Contains(ProbeRecord.SaveDataKey, File.ReadAllText(host.PrefsPath));

        host.Restart();

        Assert.True(ProbeRecord.IsExist);
        var loaded = ProbeRecord.Load();
        Assert.Equal(("kept", 12), (loaded.S, loaded.N));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void MissingMembersKeepTheirNewValuesAndUnknownOnesAreIgnored()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        // N is absent from the JSON and keeps the 7 set by construction, so a member added to a
        // record later needs a sensible initial value for older saves.
        PlayerPrefs.SetString(ProbeRecord.SaveDataKey, Seal("""{"S":"x","Removed":5}"""));
        var loaded = ProbeRecord.Load();
        Assert.Equal(("x", 7), (loaded.S, loaded.N));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The rows fail at successive stages: Base64, a length shorter than the 16-byte IV, a cipher
    /// of 17 bytes that is not whole blocks, a wrong key, a member of the wrong type, JSON cut
    /// short, and JSON null, which parses but yields no record. Zero padding carries no check, so a
    /// wrong key gives garbled text rather than a padding error.
    /// </summary>
    public static TheoryData<string> Unreadable() => new()
    {
        "not base64!",
        Convert.ToBase64String(new byte[10]),
        Convert.ToBase64String(new byte[16 + 17]),
        Seal("""{"S":"x","N":2}""", key: Encoding.ASCII.GetBytes("fedcba9876543210")),
        Seal("""{"S":"x","N":"two"}"""),
        Seal("""{"S":"""),
        Seal("null"),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableValueIsLoggedRemovedAndAnsweredWithAFreshRecord(string stored)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        PlayerPrefs.SetString(ProbeRecord.SaveDataKey, stored);

        var loaded = ProbeRecord.Load();

        Assert.Equal(("", 7), (loaded.S, loaded.N));
        var error = Assert.Single(host.Errors);
        Assert.StartsWith("Load Error: Nimbo.Tests.ProbeRecord: ", error);
        // one line on the console; the trace is in the debug log
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain(" at Nimbo.", error);
        Assert.Contains(NimboDebug.BasicLogObject.Logs, l => l.Contains("Load Error: Nimbo.Tests.ProbeRecord: ") && l.Contains(" at Nimbo."));
        Assert.False(ProbeRecord.IsExist);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[\"x\"]")]
    [InlineData("\"\"")]
    public void AStoredValueThatIsNotATextIsUnreadableToo(string json)
    {
        // Debug mode is off, so the error still has to reach the console while the debug log
        // checked at the end stays empty.
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: false));
        // Nothing has been saved yet, so the folder may not exist; CreateDirectory does nothing if
        // it does.
        Directory.CreateDirectory(Path.GetDirectoryName(host.PrefsPath)!);
        File.WriteAllText(host.PrefsPath, $$"""{ "{{ProbeRecord.SaveDataKey}}": {{json}}, "other": 5 }""");
        // The file was written behind the back of PlayerPrefs, and the restart makes it the source
        // of the values read below.
        host.Restart();

        // Existence depends on the key alone, not on the kind of value, so IsExist can be true for
        // something Load will refuse.
        Assert.True(ProbeRecord.IsExist);
        var loaded = ProbeRecord.Load();
        Assert.Equal(("", 7), (loaded.S, loaded.N));

        Assert.StartsWith("Load Error: Nimbo.Tests.ProbeRecord: System.IO.InvalidDataException: ", Assert.Single(host.Errors));
        Assert.False(ProbeRecord.IsExist);
        // Only the unreadable entry is removed; its neighbour in the same file survives.
        Assert.Equal(5, PlayerPrefs.GetInt("other"));
        Assert.Empty(NimboDebug.BasicLogObject.Logs);
    }

    [Fact]
    public void ATamperedValueOnDiskIsRemovedForGood()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        new ProbeRecord { S = "original", N = 1 }.Save();
        var bytes = Convert.FromBase64String(PlayerPrefs.GetString(ProbeRecord.SaveDataKey));
        // Bytes 0 to 15 are the IV, so byte 20 lies in the first cipher block. Flipping one bit
        // there garbles that whole block in CBC mode, while the Base64 and the length stay valid.
        bytes[20] ^= 0x40;
        PlayerPrefs.SetString(ProbeRecord.SaveDataKey, Convert.ToBase64String(bytes));
        PlayerPrefs.Save();
        host.Restart();

        Assert.Equal(7, ProbeRecord.Load().N);
        Assert.StartsWith("Load Error: Nimbo.Tests.ProbeRecord: ", Assert.Single(host.Errors));
        // A second restart shows that the removal reached the disk and not just the values in
        // memory.
        host.Restart();
        Assert.False(ProbeRecord.IsExist);
    }

    [Fact]
    public void ARecordSavedUnderAnotherKeyLoadsAsFresh()
    {
        // This key is long enough to be accepted, so the load fails because the keys differ and
        // not because of the length rule.
        using var host = new ConfiguredHost(ConfiguredHost.Config(key: "an-earlier-build-key"));
        new ProbeRecord { S = "old", N = 4 }.Save();
        host.WriteConfig(ConfiguredHost.Config());
        host.Restart();

        Assert.Equal(7, ProbeRecord.Load().N);
        Assert.StartsWith("Load Error: Nimbo.Tests.ProbeRecord: ", Assert.Single(host.Errors));
        Assert.False(ProbeRecord.IsExist);
    }

    [Fact]
    public void AShortKeySettingFailsTheSaveLeavesTheStoredValueAndNeverLogsTheKey()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        new ProbeRecord { S = "before", N = 2 }.Save();
        var stored = PlayerPrefs.GetString(ProbeRecord.SaveDataKey);
        var onDisk = File.ReadAllText(host.PrefsPath);
        // The key is one character short of the minimum. The restart that follows makes the new
        // setting take effect.
        host.WriteConfig(ConfiguredHost.Config(key: "only-15-chars!!"));
        host.Restart();

        new ProbeRecord { S = "after", N = 3 }.Save();

        var error = Assert.Single(host.Errors);
        Assert.StartsWith("Save Error: Nimbo.Tests.ProbeRecord: ", error);
        Assert.Contains("at least 16", error);
        Assert.DoesNotContain("only-15-chars!!", error);
        // Both memory and file are compared, since a failed save must not get as far as changing
        // either.
        Assert.Equal(stored, PlayerPrefs.GetString(ProbeRecord.SaveDataKey));
        Assert.Equal(onDisk, File.ReadAllText(host.PrefsPath));

        // the value is sound, the setting is not: reading it fails but keeps it for a fixed build
        Assert.Equal(7, ProbeRecord.Load().N);
        Assert.StartsWith("Load Error: Nimbo.Tests.ProbeRecord: ", host.Errors[1]);
        // A failure caused by the setting must not delete the record, unlike one caused by the
        // stored value; otherwise one bad build would wipe the player's data.
        Assert.True(ProbeRecord.IsExist);
        host.WriteConfig(ConfiguredHost.Config());
        host.Restart();
        Assert.Equal("before", ProbeRecord.Load().S);
    }

    [Fact]
    public void WithoutTheConfigurationSavingAndLoadingLogInsteadOfFailing()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        new ProbeRecord { N = 5 }.Save();
        File.Delete(host.ConfigPath);
        host.Restart();

        new ProbeRecord { N = 6 }.Save();
        Assert.Equal(7, ProbeRecord.Load().N);

        // The order matters: the save is logged before the load. Neither failure throws, and the
        // record with N = 5 stays stored.
        Assert.Collection(host.Errors,
            e => Assert.StartsWith("Save Error: Nimbo.Tests.ProbeRecord: Engine.ResourceNotFoundException", e),
            e => Assert.StartsWith("Load Error: Nimbo.Tests.ProbeRecord: Engine.ResourceNotFoundException", e));
        Assert.True(ProbeRecord.IsExist);
    }

    [Fact]
    public void AWriteInterruptedBeforeItLandsKeepsThePreviousRecord()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        new ProbeRecord { S = "previous", N = 1 }.Save();

        // a crash while writing leaves a partial temporary file beside the preferences
        var folder = Path.GetDirectoryName(host.PrefsPath)!;
        // The name carries a process number and the content is cut after 20 characters. The load
        // must use the real file and ignore this leftover.
        File.WriteAllText(Path.Combine(folder, $".{PlayerPrefs.FileName}.4242.tmp"), File.ReadAllText(host.PrefsPath)[..20]);
        host.Restart();
        Assert.Equal("previous", ProbeRecord.Load().S);

        // a write that cannot complete is logged, and the file on disk keeps the previous record
        var blocker = Path.Combine(folder, $".{PlayerPrefs.FileName}.{Environment.ProcessId}.tmp");
        // A directory occupies the temporary name for this process, so the file cannot be created
        // there and the write fails on demand.
        Directory.CreateDirectory(blocker);
        new ProbeRecord { S = "next", N = 2 }.Save();
        Assert.StartsWith("Preferences not saved", Assert.Single(host.Errors));
        // The restart comes while the path is still blocked, so the unsaved "next" gets no chance
        // to reach the file; then the path is cleared and the file read again.
        host.Restart();
        Directory.Delete(blocker);
        host.Restart();
        Assert.Equal("previous", ProbeRecord.Load().S);
    }

    [Fact]
    public void DeleteRemovesTheStoredRecordButNotTheObjectsValues()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var record = new ProbeRecord { S = "gone", N = 9 };
        record.Save();

        record.Delete();

        Assert.False(ProbeRecord.IsExist);
        Assert.Equal(("gone", 9), (record.S, record.N));
        // Checked again after a restart because a deletion kept only in memory would bring the
        // record back.
        host.Restart();
        Assert.False(ProbeRecord.IsExist);
    }
}
