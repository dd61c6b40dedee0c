/*
 * Checks the rendered sounds from several sides: which files exist, their format and level, how
 * loops join, how pitch moves, whether rendering is repeatable, and whether the engine can load
 * the result. Most tests read the one catalog that the class fixture rendered, while the
 * repeatability test renders a second one and also compares with content/Catalog in the
 * repository. The last test leaves the fixture aside and loads the committed files through a
 * running GameHost. Small signal measures at the bottom turn samples into the numbers the tests
 * compare.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Audio;
using Engine.Catalog;

namespace SoundSynth.Tests;

/// <summary>
/// xUnit builds a new instance for each test case but hands them all the same fixture, so a test
/// must only read the catalog's folder.
/// </summary>
public sealed class SoundLibraryTests(RenderedCatalog catalog) : IClassFixture<RenderedCatalog>
{
    // the game's effect names, as its effect list names them
    private static readonly string[] effectNames =
        ["Fall", "Goal", "ItemGet", "Metal_break_wall", "Metal_hit_grill", "Select", "Slime_hit_wall", "Water_walk", "Slime_through_grill"];

    /// <summary>
    /// Each row is folder, name, and the shortest and longest duration in seconds. The upper bound
    /// also tells one-shot effects (2.5) from loops (16), so changing it can change which checks a
    /// sound gets.
    /// </summary>
    public static TheoryData<string, string, double, double> Sounds()
    {
        var data = new TheoryData<string, string, double, double>();
        foreach (var name in effectNames) data.Add("SE", name, 0.08, 2.5);
        data.Add("BGM", "MainTheme", 8, 16);
        data.Add("SE", "Ambient_breeze", 8, 16);
        return data;
    }

    [Fact]
    public void Writes_a_file_for_every_game_effect_and_the_two_loops_and_nothing_else_within_a_modest_size()
    {
        var expected = effectNames.Select(n => catalog.PathOf("SE", n))
            .Append(catalog.PathOf("BGM", "MainTheme")).Append(catalog.PathOf("SE", "Ambient_breeze"));

        Assert.Equal(expected.Order(), catalog.Written.Order());
        Assert.Equal(catalog.Written.Order(), Directory.GetFiles(catalog.Folder, "*", SearchOption.AllDirectories).Order());
        // At 22050 samples a second and two bytes each, a second costs 44,100 bytes, so the limit
        // leaves room for about 68 seconds over all files.
        Assert.InRange(catalog.Written.Sum(f => new FileInfo(f).Length), 1, 3_000_000);
        // Nothing is sorted here, so the library must list its effects in the same order as
        // effectNames.
        Assert.Equal(effectNames.Select(n => $"Sound/SE/{n}"), SoundLibrary.Effects.Select(s => s.Address));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_a_16_bit_mono_wav_of_plausible_length_and_level(string folder, string name, double minSeconds, double maxSeconds)
    {
        var path = catalog.PathOf(folder, name);
        // The fixed offsets hold for the plain 44-byte WAV header: the format code is at byte 20
        // and the bits per sample at byte 34.
        var header = File.ReadAllBytes(path).AsSpan(0, 44);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(header[20..])); // PCM
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(header[34..]));

        var clip = AudioClip.LoadWav(path);

        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.InRange(clip.Duration, minSeconds, maxSeconds);
        Assert.InRange(Peak(clip.Data), 0.3f, 1f);
        // The folder alone is not enough: Ambient_breeze is also in SE, but it loops and need not
        // touch silence at its ends.
        if (folder == "SE" && maxSeconds < 8)
        {
            // effects start and stop at silence, so they never click
            Assert.InRange(MathF.Abs(clip.Data[0]), 0, 1e-3f);
            Assert.InRange(MathF.Abs(clip.Data[^1]), 0, 1e-3f);
        }
    }

    [Theory]
    [InlineData("BGM", "MainTheme")]
    [InlineData("SE", "Ambient_breeze")]
    public void Loops_join_their_end_to_their_start_without_a_click(string folder, string name)
    {
        var samples = AudioClip.LoadWav(catalog.PathOf(folder, name)).Data;
        // 22050 / 50 is 441 samples, which gives 440 steps between neighbours on each side.
        var around = 22050 / 50; // 20 ms on each side of the seam
        // The two mean squares are averaged before the root is taken, so the louder side weighs
        // more than in an average of two roots.
        var typical = MathF.Sqrt((MeanSquareStep(samples[..around]) + MeanSquareStep(samples[^around..])) / 2);

        var seam = MathF.Abs(samples[0] - samples[^1]);

        // a seam that continues the signal is one more ordinary step; a cut is a jump between unrelated samples
        Assert.True(seam <= 4 * typical, $"the seam jumps {seam:0.0000}; steps nearby are {typical:0.0000} (root mean square)");
    }

    /// <summary>
    /// The windows are in seconds from the start. The clip must reach the end of the late one,
    /// since slicing past the samples throws.
    /// </summary>
    [Theory]
    [InlineData("Fall", 0.0, 0.2, 0.8, 1.0)]
    [InlineData("Water_walk", 0.0, 0.08, 0.25, 0.33)]
    public void Falling_sounds_fall_in_pitch(string name, double earlyFrom, double earlyTo, double lateFrom, double lateTo)
    {
        var clip = AudioClip.LoadWav(catalog.PathOf("SE", name));

        var early = CrossingsPerSecond(clip, earlyFrom, earlyTo);
        var late = CrossingsPerSecond(clip, lateFrom, lateTo);

        Assert.True(early > 2 * late, $"{early:0} crossings a second early, {late:0} late");
    }

    [Fact]
    public void Rendering_again_gives_identical_files_and_the_committed_sounds_are_current()
    {
        var again = Directory.CreateTempSubdirectory("zandor-synth-again-").FullName;
        try
        {
            SoundLibrary.WriteAll(again);
            var committed = Path.Combine(RepositoryRoot(), "content", "Catalog");
            foreach (var file in catalog.Written)
            {
                // The path below the catalog folder is the same in the second rendering and in the
                // repository, so it finds the counterpart in both.
                var relative = Path.GetRelativePath(catalog.Folder, file);
                var bytes = File.ReadAllBytes(file);
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(again, relative))), $"{relative} differs between two runs");
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, relative))),
                    $"content/Catalog/{relative} is out of date: run dotnet run --project tools/SoundSynth");
            }
        }
        finally { Directory.Delete(again, true); }
    }

    [Fact]
    public void The_game_loads_every_committed_sound_by_its_catalog_address()
    {
        var data = Directory.CreateTempSubdirectory("zandor-synth-data-");
        var host = new GameHost(new GameHostOptions
        {
            DataDirectory = data.FullName,
            ContentDirectory = Path.Combine(RepositoryRoot(), "content"),
            EchoLog = false,
        });
        try
        {
            // ToArray starts each load exactly once. Left lazy, the query would request the assets
            // again on every pass of the waiting loop.
            var loads = SoundLibrary.All.Select(s => (s.Name, Load: AssetCatalog.LoadAssetAsync<AudioClip>(s.Address))).ToArray();
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // Running out of time only ends the loop. The assertion below then fails and reports
            // the unfinished address as "still loading".
            while (!loads.All(l => l.Load.IsDone) && DateTime.UtcNow < deadline)
            {
                host.Tick();
                Thread.Sleep(1); // file reads finish on the thread pool
            }

            Assert.All(loads, l => Assert.True(l.Load.Succeeded, $"{l.Load.Address}: {l.Load.Exception?.Message ?? "still loading"}"));
            Assert.Equal(loads.Select(l => l.Name), loads.Select(l => l.Load.Result!.Name));
        }
        finally
        {
            // The host goes first, because its data directory is deleted next.
            host.Dispose();
            data.Delete(true);
        }
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>
    /// Needs at least two samples: a single one has no step and would give 0 / 0, which is NaN.
    /// </summary>
    private static float MeanSquareStep(ReadOnlySpan<float> samples)
    {
        var sum = 0f;
        for (var i = 1; i < samples.Length; i++) sum += (samples[i] - samples[i - 1]) * (samples[i] - samples[i - 1]);
        return sum / (samples.Length - 1);
    }

    /// <summary>
    /// Zero counts as positive, so touching zero from below is one crossing and leaving it upwards
    /// is none. A steady 440 Hz tone gives about 880 a second. Seconds map straight to indexes
    /// because the clips are mono; 0.25 s becomes index 5512.
    /// </summary>
    private static double CrossingsPerSecond(AudioClip clip, double from, double to)
    {
        var samples = clip.Data[(int)(from * clip.Frequency)..(int)(to * clip.Frequency)];
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
        return crossings / (to - from);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zandor.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Zandor.sln above the test's folder");
    }
}
