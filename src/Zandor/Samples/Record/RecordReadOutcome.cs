namespace Zandor.Samples.Record;

/// <summary>How reading the password-protected record went.</summary>
public enum RecordReadOutcome
{
    Read,
    NothingStored,
    NoPassword,

    /// <summary>The password does not open the stored record (or the stored value is damaged).</summary>
    WrongPassword,
}
