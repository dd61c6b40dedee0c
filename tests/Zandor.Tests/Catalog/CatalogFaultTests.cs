/*
 * Plays sounds from a deliberately broken catalog and reads the error log to see how each fault is
 * reported. The constructor builds a content folder with a good, a halved and a garbage WAV, and a
 * catalog that also names a missing file, an unknown type and a repeated address. It then starts
 * the host, hooks the log and creates the sound manager, in that order. The tests tell apart two
 * kinds of error line: the cause, which starts with "AssetCatalog:", and the failed load, which
 * ends with the path.
 */
using Engine;

namespace Zandor.Tests.Catalog;

/// <summary>A catalog with faults, played through the sound manager: each fault is told once with its address and cause.</summary>
public sealed class CatalogFaultTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zandor-catalog-").FullName;
    private readonly List<string> errors = [];
    private readonly GameHost host;
    private readonly SoundManager sound;

    public CatalogFaultTests()
    {
        var shipped = Path.Combine(Application.FindContentPath(), "Catalog", "Sound", "SE", "Goal.wav");
        var folder = Path.Combine(root, "content", "Catalog");
        Directory.CreateDirectory(Path.Combine(root, "content", "Resources"));
        File.Copy(Path.Combine(Application.FindContentPath(), "Resources", "Nimbo.Basic.Config.json"), Path.Combine(root, "content", "Resources", "Nimbo.Basic.Config.json"));
        Directory.CreateDirectory(folder);
        var wav = File.ReadAllBytes(shipped);
        File.WriteAllBytes(Path.Combine(folder, "good.wav"), wav);
        // The first half keeps the start of a real WAV, so this file fails as truncated and not as
        // a foreign format.
        File.WriteAllBytes(Path.Combine(folder, "truncated.wav"), wav[..(wav.Length / 2)]);
        // The cast wraps at 256 (i = 7 gives 259, stored as 3), so the bytes are the same on every
        // run and do not begin with a WAV header.
        File.WriteAllBytes(Path.Combine(folder, "garbage.wav"), [.. Enumerable.Range(0, 500).Select(i => (byte)(i * 37))]);
        File.WriteAllText(Path.Combine(folder, "catalog.json"), """
            { "entries": [
              { "address": "Sound/SE/Good", "file": "good.wav", "type": "AudioClip" },
              { "address": "Sound/SE/Good", "file": "garbage.wav", "type": "AudioClip" },
              { "address": "Sound/SE/Truncated", "file": "truncated.wav", "type": "AudioClip" },
              { "address": "Sound/SE/Garbage", "file": "garbage.wav", "type": "AudioClip" },
              { "address": "Sound/SE/Gone", "file": "gone.wav", "type": "AudioClip" },
              { "address": "Sound/SE/Odd", "file": "good.wav", "type": "Sound" }
            ] }
            """);
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(root, "data"), ContentDirectory = Path.Combine(root, "content"), EchoLog = false });
        // Hooked before the manager exists, so errors raised while it is created are collected
        // too. The lock pairs with the one in Failures, which reads the same list.
        Debug.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Error) lock (errors) errors.Add(entry.Message);
        };
        SoundManager.CreateInstance();
        sound = SoundManager.Instance!;
    }

    [Theory]
    [InlineData("Truncated", "truncated.wav is not a valid AudioClip", "truncated")]
    [InlineData("Garbage", "garbage.wav is not a valid AudioClip", "not a WAV file")]
    [InlineData("Gone", "gone.wav could not be read", "gone.wav")]
    [InlineData("Odd", "unknown asset type \"Sound\"", "Sound")]
    public void A_sound_that_cannot_load_is_told_once_with_its_address_and_cause_beside_each_failed_load(string name, string cause, string detail)
    {
        // Each play waits for its own failure line before the next starts, so the count must go 1,
        // 2, 3.
        for (var play = 1; play <= 3; play++)
        {
            sound.PlaySE(name);
            Assert.True(host.RunUntil(() => Failures(name) == play, TimeSpan.FromSeconds(10)), $"play {play} of {name} did not fail");
        }

        // Three plays have failed by now, so a single match shows that the cause is not repeated
        // with each load.
        var told = Assert.Single(errors, e => e.StartsWith($"AssetCatalog: Catalog asset \"Sound/SE/{name}\": ", StringComparison.Ordinal));
        Assert.Contains(cause, told);
        Assert.Contains(detail, told);
        Assert.Null(sound.CachedClip(name));
    }

    [Fact]
    public void A_duplicate_address_is_told_once_when_the_catalog_is_read_and_the_first_entry_plays()
    {
        sound.PlaySE("Good");
        Assert.True(host.RunUntil(() => sound.CachedClip("Good") != null, TimeSpan.FromSeconds(10)));

        // No other error may be present: the truncated, garbage, missing and odd entries stay
        // silent as long as nobody plays them. The cached clip shows that good.wav won over the
        // later garbage.wav.
        var told = Assert.Single(errors);
        Assert.StartsWith("AssetCatalog: catalog file ", told);
        Assert.EndsWith("lists the address \"Sound/SE/Good\" more than once; the first entry is kept.", told);
    }

    private int Failures(string name)
    {
        lock (errors) return errors.Count(e => e.EndsWith($"path = Sound/SE/{name}", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        host.Dispose();
        // No exception is caught here, so a folder that cannot be deleted fails the test.
        Directory.Delete(root, recursive: true);
    }
}
