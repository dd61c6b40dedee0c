/*
 * Loads sounds through the asset catalog by address and checks a good and a failing outcome. The
 * constructor writes one valid WAV file, one text file with a .wav name and the catalog listing
 * them, before the test asks for either address.
 */
using Engine.Audio;
using Engine.Catalog;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

public sealed class CatalogAudioTests : EngineTest
{
    public CatalogAudioTests()
    {
        var catalog = Path.Combine(ContentDirectory, "Catalog");
        Directory.CreateDirectory(Path.Combine(catalog, "Sound", "SE"));
        File.WriteAllBytes(Path.Combine(catalog, "Sound", "SE", "Goal.wav"), WavBytes.Mono16(22050, 2205));
        File.WriteAllText(Path.Combine(catalog, "Sound", "SE", "Broken.wav"), "not a sound");
        File.WriteAllText(Path.Combine(catalog, AssetCatalog.CatalogFileName), """
            { "entries": [
              { "address": "Sound/SE/Goal", "file": "Sound/SE/Goal.wav", "type": "AudioClip" },
              { "address": "Sound/SE/Broken", "file": "Sound/SE/Broken.wav", "type": "AudioClip" }
            ] }
            """);
    }

    [Fact]
    public void A_clip_loaded_by_address_is_named_as_it_is_asked_for_and_a_broken_one_names_itself_in_the_failure()
    {
        var goal = AssetCatalog.LoadAssetAsync<AudioClip>("Sound/SE/Goal");
        var broken = AssetCatalog.LoadAssetAsync<AudioClip>("Sound/SE/Broken");
        // Ten seconds bound the wait: if a load is still pending by then, the loop ends and the
        // assertions below fail, so the run does not hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(goal.IsDone && broken.IsDone) && DateTime.UtcNow < deadline)
        {
            Host.Tick();
            Thread.Sleep(1); // file reads finish on the thread pool
        }

        Assert.Equal("Goal", goal.Result?.Name);
        // 2205 frames at 22050 Hz last 0.1 s.
        Assert.Equal(0.1f, goal.Result!.Length, 6);
        var failure = Assert.IsType<CatalogException>(broken.Exception);
        Assert.Contains("not a valid AudioClip", failure.Message);
        Assert.Contains("Audio clip \"Broken\" cannot be read: it is not a WAV file", failure.Message);
    }
}
