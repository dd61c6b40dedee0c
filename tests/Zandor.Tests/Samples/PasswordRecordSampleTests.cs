/*
 * Drives the password record sample through its own fields and buttons, and calls its store
 * directly for passwords and stored values that are easier to set up in code. The long test goes
 * through a refused save, a real save, a restart with a wrong password and another restart with
 * the right one, so each stage depends on what the one before it stored. xUnit builds a new
 * instance for each test, and with it a new driver with its own data folder, so no test sees
 * another's record.
 */
using Engine;
using Engine.UI;
using Zandor.Samples.Record;

namespace Zandor.Tests.Samples;

public sealed class PasswordRecordSampleTests : IDisposable
{
    /// <summary>
    /// The scenario later types the same text with a plain n, a one-letter difference that must be
    /// refused.
    /// </summary>
    private const string Password = "hunter22 mañana";
    private readonly SampleDriver driver = new();

    [Fact]
    public void A_saved_note_reads_back_after_a_restart_with_its_password_and_a_wrong_password_says_so()
    {
        driver.Open(PasswordRecordSample.Name);
        var director = Director();
        Assert.Equal(PasswordRecordDirector.NothingStoredMessage, director.status.Value);
        driver.Tap(director.saveButton);
        Assert.Equal(PasswordRecordDirector.NoPasswordMessage, director.status.Value);
        // The refused save must leave the store untouched, not just show a message.
        Assert.False(PasswordRecordStore.IsStored);

        driver.Type(director.password, Password);
        Assert.Equal(new string('*', Password.Length), director.password.TextComponent!.Value);
        driver.Type(director.note, "the key is under the mat");
        driver.Tap(director.saveButton);
        Assert.StartsWith("Saved", director.status.Value);
        // Looks at the raw stored string, so a note or password written in plain text would be
        // caught here.
        var stored = PlayerPrefs.GetString(PasswordRecordStore.PrefsKey);
        Assert.DoesNotContain("mat", stored);
        Assert.DoesNotContain("hunter", stored);

        driver.Tap(director.restartButton);
        driver.WaitFor(PasswordRecordSample.Name);
        // The restart loads the scene again, so the controls have to be looked up anew; the
        // earlier director belongs to the closed scene.
        director = Director();
        Assert.Equal("", director.password.Value);
        Assert.Equal("", director.note.Value);
        Assert.Equal(PasswordRecordDirector.StoredMessage, director.status.Value);
        driver.Type(director.password, "hunter22 manana");
        driver.Tap(director.readButton);
        Assert.Equal(PasswordRecordDirector.WrongPasswordMessage, director.status.Value);
        Assert.Equal("", director.note.Value);

        // Starts from empty fields again, so the note checked below can only have come from the
        // store.
        driver.Tap(director.restartButton);
        driver.WaitFor(PasswordRecordSample.Name);
        director = Director();
        driver.Type(director.password, Password);
        driver.Tap(director.readButton);
        Assert.StartsWith("Read back:\n\"the key is under the mat\"", director.status.Value);
        Assert.Equal("the key is under the mat", director.note.Value);
    }

    /// <summary>
    /// The refused rows stay close to the saved Secret-1: a trailing space or a lower-case first
    /// letter is enough. An empty password has an outcome of its own instead of counting as wrong.
    /// </summary>
    [Theory]
    [InlineData("", RecordReadOutcome.NoPassword)]
    [InlineData("x", RecordReadOutcome.WrongPassword)]
    [InlineData("Secret-1 ", RecordReadOutcome.WrongPassword)]
    [InlineData("secret-1", RecordReadOutcome.WrongPassword)]
    [InlineData("Secret-1", RecordReadOutcome.Read)]
    public void Only_the_password_the_record_was_saved_with_opens_it(string password, RecordReadOutcome expected)
    {
        driver.Open(PasswordRecordSample.Name);
        PasswordRecordStore.Save("Secret-1", new PasswordRecord("note ✓ with \0 inside", DateTimeOffset.UnixEpoch));

        var outcome = PasswordRecordStore.Read(password, out var record);

        Assert.Equal(expected, outcome);
        Assert.Equal(expected == RecordReadOutcome.Read ? "note ✓ with \0 inside" : null, record?.Note);
    }

    /// <summary>
    /// The rows break at different depths: text that is no JSON, missing fields, fields that are
    /// not base64, data of only three bytes, and well-formed fields that no save produced.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"Salt\":\"c2FsdHNhbHQ=\"}")]
    [InlineData("{\"Salt\":\"c2FsdHNhbHQ=\",\"Data\":\"%%%\"}")]
    [InlineData("{\"Salt\":\"short\",\"Data\":\"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=\"}")]
    [InlineData("{\"Salt\":\"c2FsdHNhbHQ=\",\"Data\":\"AAAA\"}")]
    [InlineData("{\"Salt\":\"c2FsdHNhbHQ=\",\"Data\":\"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=\"}")]
    public void A_damaged_stored_value_reads_as_a_wrong_password_never_as_a_crash(string stored)
    {
        driver.Open(PasswordRecordSample.Name);
        PlayerPrefs.SetString(PasswordRecordStore.PrefsKey, stored);

        Assert.Equal(RecordReadOutcome.WrongPassword, PasswordRecordStore.Read("Secret-1", out var record));
        Assert.Null(record);
    }

    public void Dispose() => driver.Dispose();

    /// <summary>
    /// Searches the scene that is loaded now and throws when the object is missing, so call it
    /// again after each restart.
    /// </summary>
    private static PasswordRecordDirector Director() => SampleDriver.Find<PasswordRecordDirector>("Password Record Director");
}
