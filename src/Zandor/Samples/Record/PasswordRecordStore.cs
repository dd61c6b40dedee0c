using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Nimbo;

namespace Zandor.Samples.Record;

/// <summary>
/// Keeps one <see cref="PasswordRecord"/> in the preferences, encrypted with the cipher utility's
/// password operations under a fresh random salt for every save. The password itself is never
/// stored: a read decrypts with the password given and checks that the result is the record's
/// JSON, so a wrong password is told as such instead of handing back garbage.
/// </summary>
public static class PasswordRecordStore
{
    public const string PrefsKey = "Zandor.Samples.PasswordRecord";

    private const int SaltBytes = 16;

    // the cipher text carries no check of its own, so the decrypted bytes must prove themselves the record
    private const string Marker = "nimbo-sample-record";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool IsStored => PlayerPrefs.HasKey(PrefsKey);

    /// <summary>Encrypts and stores <paramref name="record"/>, then writes the preferences to disk.</summary>
    public static void Save(string password, PasswordRecord record)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        ArgumentNullException.ThrowIfNull(record);
        var salt = Convert.ToBase64String(RandomNumberGenerator.GetBytes(SaltBytes));
        var plain = JsonSerializer.SerializeToUtf8Bytes(new Stored(Marker, record.Note, record.SavedAt));
        var cipher = EncrypterExtension.EncryptByPassword(password, salt, plain);
        PlayerPrefs.SetString(PrefsKey, JsonSerializer.Serialize(new Envelope(salt, Convert.ToBase64String(cipher))));
        PlayerPrefs.Save();
    }

    /// <summary>Reads the stored record with <paramref name="password"/>; <paramref name="record"/> is set only when the outcome is <see cref="RecordReadOutcome.Read"/>.</summary>
    public static RecordReadOutcome Read(string password, out PasswordRecord? record)
    {
        record = null;
        if (string.IsNullOrEmpty(password)) return RecordReadOutcome.NoPassword;
        if (!PlayerPrefs.TryGetString(PrefsKey, out var text)) return RecordReadOutcome.NothingStored;
        try
        {
            if (JsonSerializer.Deserialize<Envelope>(text) is not { Salt: not null, Data: not null } envelope) return RecordReadOutcome.WrongPassword;
            var plain = EncrypterExtension.DecryptByPassword(password, envelope.Salt, Convert.FromBase64String(envelope.Data));
            var stored = JsonSerializer.Deserialize<Stored>(StrictUtf8.GetString(plain.AsSpan(0, UnpaddedLength(plain))));
            if (stored is not { Check: Marker, Note: not null }) return RecordReadOutcome.WrongPassword;
            record = new PasswordRecord(stored.Note, stored.SavedAt);
            return RecordReadOutcome.Read;
        }
        catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException or EncryptionException or NotSupportedException)
        {
            return RecordReadOutcome.WrongPassword;
        }
    }

    public static void Delete()
    {
        PlayerPrefs.DeleteKey(PrefsKey);
        PlayerPrefs.Save();
    }

    // the cipher pads with zero bytes; the record's JSON never ends in one
    private static int UnpaddedLength(byte[] plain)
    {
        var length = plain.Length;
        while (length > 0 && plain[length - 1] == 0) length--;
        return length;
    }

    private sealed record Envelope(string Salt, string Data);

    private sealed record Stored(string Check, string Note, DateTimeOffset SavedAt);
}
