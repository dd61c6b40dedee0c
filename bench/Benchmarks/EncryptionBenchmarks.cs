using BenchmarkDotNet.Attributes;
using Engine;
using Nimbo;
using Zandor;

namespace Benchmarks;

/// <summary>
/// The player's record through the cipher (sealing and opening its stored form), the full save
/// with its atomic write to disk, the full load from the preferences, and one password cipher
/// call, which is dominated by its PBKDF2 derivation.
/// </summary>
[MemoryDiagnoser]
public class EncryptionBenchmarks
{
    private GameHost host = null!;
    private string folder = null!;
    private UserSaveData record = null!;
    private string keyText = null!;
    private string stored = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("zandor-bench-").FullName;
        host = new GameHost(new GameHostOptions { DataDirectory = folder, EchoLog = false });
        record = new UserSaveData();
        record.SetDefault();
        record.SetStageNo(12);
        keyText = BasicConfig.Required.EncryptHashKey[..16];
        stored = record.Encode(keyText);
        record.Save();
    }

    [Benchmark]
    public string SealRecord() => record.Encode(keyText);

    [Benchmark]
    public UserSaveData OpenRecord() => UserSaveData.Decode(stored, keyText);

    [Benchmark]
    public void SaveToDisk() => record.Save();

    [Benchmark]
    public UserSaveData LoadFromPreferences() => UserSaveData.Load();

    [Benchmark]
    public byte[] PasswordCipher() => EncrypterExtension.EncryptByPassword("typed by the user", "per-user salt", "a short user file"u8.ToArray());

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
