using System.Security.Cryptography;
using Engine;

namespace Nimbo;

/// <summary>
/// Base of a small record kept between runs: one stored copy per record type, its compact JSON
/// encrypted with AES-128-CBC (zero padding) under the first 16 characters of the basic
/// configuration's <see cref="BasicConfig.EncryptHashKey"/>, and stored in the preferences under
/// <see cref="SaveDataKey"/> as Base64 of a fresh 16-byte IV followed by the cipher text.
/// Loading and saving never fail towards the caller; failures go to the engine's log.
/// </summary>
public abstract class JsonSaveData<T>
    where T : JsonSaveData<T>, new()
{
    /// <summary>Length of the IV stored in front of the cipher text.</summary>
    public const int BlockByteSize = 16;

    private const int BlockSizeBits = BlockByteSize * 8;

    /// <summary>Base64 of the UTF-8 bytes of the record type's full name.</summary>
    public static string SaveDataKey => Convert.ToBase64String(Encrypter.Utf8.GetBytes(RecordName));

    public static bool IsExist => PlayerPrefs.HasKey(SaveDataKey);

    private static string RecordName => typeof(T).FullName!;

    /// <summary>
    /// The stored record, or a new one when nothing is stored. A stored value that cannot be read
    /// (not a text, not one this key made, or a record that fails its own checks) is logged as
    /// "Load Error", removed and answered with a new record; when the fault is the key setting
    /// rather than the value, the value is kept for a build with a sound setting.
    /// </summary>
    public static T Load()
    {
        var storageKey = SaveDataKey;
        if (!PlayerPrefs.HasKey(storageKey)) return new T();
        string keyText;
        try
        {
            keyText = KeyText();
        }
        catch (Exception e)
        {
            ReportError("Load Error", e);
            return new T();
        }
        try
        {
            // a number, null or an empty text in its place would otherwise read as a new record that counts as stored
            if (!PlayerPrefs.TryGetString(storageKey, out var stored) || stored.Length == 0)
                throw new InvalidDataException("The stored value is not a non-empty text.");
            return Decode(stored, keyText);
        }
        catch (Exception e)
        {
            ReportError("Load Error", e);
            PlayerPrefs.DeleteKey(storageKey);
            return new T();
        }
    }

    /// <summary>
    /// Encrypts and stores this record, then writes the preferences to disk. A failure to build the
    /// value is logged as "Save Error" and leaves the stored value as it was; a failed disk write is
    /// logged by the preferences, which keep the previous file and retry on their next write.
    /// </summary>
    public void Save()
    {
        try
        {
            PlayerPrefs.SetString(SaveDataKey, Encode(KeyText()));
        }
        catch (Exception e)
        {
            ReportError("Save Error", e);
        }
        PlayerPrefs.Save();
    }

    /// <summary>Removes the stored record and writes the preferences to disk; this object keeps its values.</summary>
    public void Delete()
    {
        PlayerPrefs.DeleteKey(SaveDataKey);
        PlayerPrefs.Save();
    }

    /// <summary>The stored form of this record under <paramref name="keyText"/>, with a fresh IV.</summary>
    internal string Encode(string keyText)
    {
        var iv = Encrypter.GetIV(BlockSizeBits);
        var json = Encrypter.Utf8.GetBytes(JsonUtility.ToJson(this));
        var cipher = Encrypter.Encrypt(json, keyText, iv, BlockSizeBits);
        return Convert.ToBase64String([.. iv, .. cipher]);
    }

    /// <summary>
    /// Encodes a fresh record under a throwaway key and reads it back, touching nothing stored. Run
    /// off the main thread before the first save or load, it leaves the first use's work (the
    /// serializer's view of the record type, the cipher's set-up) done for the real one.
    /// </summary>
    public static void RehearseEncoding()
    {
        var keyText = Convert.ToHexString(RandomNumberGenerator.GetBytes(BlockByteSize / 2));
        Read(new T().Encode(keyText), keyText);
    }

    /// <summary>Reads a stored form; throws when it is not one made with <paramref name="keyText"/>.</summary>
    internal static T Decode(string stored, string keyText)
    {
        var record = Read(stored, keyText);
        record.CheckLoaded();
        return record;
    }

    private static T Read(string stored, string keyText)
    {
        var bytes = Encrypter.FromBase64(stored);
        if (bytes.Length < BlockByteSize)
            throw new InvalidDataException($"The stored value is {bytes.Length} bytes long, shorter than its {BlockByteSize}-byte IV.");
        var plain = Encrypter.Decrypt(bytes[BlockByteSize..], keyText, bytes[..BlockByteSize], BlockSizeBits);
        // the JSON text ends where the zero padding begins
        var end = Array.IndexOf(plain, (byte)0);
        var json = Encrypter.Utf8.GetString(plain, 0, end < 0 ? plain.Length : end);
        return JsonUtility.FromJson<T>(json);
    }

    /// <summary>
    /// Checks a record just read; throws <see cref="InvalidDataException"/> when its values cannot be
    /// ones it was saved with. The cipher carries no check of its own, so a damaged value can decode
    /// into a record that parses.
    /// </summary>
    protected virtual void CheckLoaded()
    {
    }

    /// <summary>One line on the engine's console; the whole trace goes to the debug log, which keeps it in debug mode only.</summary>
    private static void ReportError(string what, Exception e)
    {
        var description = $"{e.GetType().FullName}: {e.Message}".ReplaceLineEndings(" ");
        Debug.LogError($"{what}: {RecordName}: {description}");
        // the configuration may be what failed, and without it there is no debug log to write to
        if (BasicConfig.Instance is { IsDebugMode: true }) NimboDebug.LogError($"{what}: {RecordName}: {e}");
    }

    private static string KeyText() => BasicConfig.Required.EncryptionKey;
}
