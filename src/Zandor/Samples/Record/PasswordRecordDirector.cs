/*
 * Connects the page's three buttons to PasswordRecordStore and reports each outcome in the status
 * text. It keeps no record itself, so after a restart the first message and any note read back
 * come from the store alone. The fields must be assigned before Start, which uses them at once.
 */
using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Zandor.Samples.Record;

/// <summary>Runs the password record sample: saves the note under the password, reads it back, restarts the scene.</summary>
public sealed class PasswordRecordDirector : Component
{
    public const string NothingStoredMessage = "Nothing stored yet.\nEnter a password and a note, then Save.";
    public const string StoredMessage = "A record is stored.\nEnter its password and press Read.";
    public const string NoPasswordMessage = "Enter a password first.";
    public const string WrongPasswordMessage = "Wrong password: it does not open the stored record.";

    public InputField password = null!;
    public InputField note = null!;
    public Button saveButton = null!;
    public Button readButton = null!;
    public Button restartButton = null!;
    public Text status = null!;

    protected override void Start()
    {
        status.Value = PasswordRecordStore.IsStored ? StoredMessage : NothingStoredMessage;
        SampleScreen.Clicks(saveButton).Subscribe(_ => Save()).AddTo(this);
        SampleScreen.Clicks(readButton).Subscribe(_ => Read()).AddTo(this);
        SampleScreen.Clicks(restartButton).Subscribe(_ => SceneManager.LoadSceneAsync(PasswordRecordSample.Name)).AddTo(this);
    }

    private void Save()
    {
        // The store throws on an empty password, so that case is answered here with a message.
        if (password.Value.Length == 0)
        {
            status.Value = NoPasswordMessage;
            return;
        }
        // The store has a single key, so this replaces any earlier record, even one saved under
        // another password.
        PasswordRecordStore.Save(password.Value, new PasswordRecord(note.Value, DateTimeOffset.Now));
        status.Value = "Saved, encrypted.\nRestart the scene and read it back.";
    }

    private void Read()
    {
        // No empty check is needed here: the store returns NoPassword itself. The last case also
        // covers a damaged stored value.
        status.Value = PasswordRecordStore.Read(password.Value, out var record) switch
        {
            RecordReadOutcome.Read => string.Create(CultureInfo.InvariantCulture, $"Read back:\n\"{record!.Note}\"\nsaved {record.SavedAt:yyyy-MM-dd HH:mm:ss}"),
            RecordReadOutcome.NothingStored => NothingStoredMessage,
            RecordReadOutcome.NoPassword => NoPasswordMessage,
            _ => WrongPasswordMessage,
        };
        // Null unless the read succeeded, so a failed read leaves the typed note alone.
        if (record != null) note.Value = record.Note;
    }
}
