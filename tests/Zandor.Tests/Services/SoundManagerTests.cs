/*
 * Checks how the sound manager loads clips by name, caches them and shares out its channels: a
 * pool for effects, one for music and one for ambient sound. The constructor starts a host and
 * creates the manager, and xUnit builds a new instance of the class per test, so tests do not
 * share channels through these fields. Clips named in the catalog arrive some frames after the
 * request, so tests step frames with RunUntil. Tests about channel choice pass ready-made clips to
 * Play, which start at once. Catalog reference counts show how often a clip was really loaded.
 */
using Engine;
using Engine.Audio;
using Engine.Catalog;

namespace Zandor.Tests.Services;

/// <summary>The sound manager on the game's own catalog and its synthesised clips.</summary>
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up before the manager is
    /// created on it.
    /// </summary>
    private readonly TestHost host = new();
    private readonly List<string> errors = [];
    private readonly SoundManager sound;

    public SoundManagerTests()
    {
        // Collects messages of level Error and above, so tests can count failed loads or require
        // that there were none.
        Debug.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Error) lock (errors) errors.Add(entry.Message);
        };
        // Must come before Instance is read, which can be null.
        SoundManager.CreateInstance();
        sound = SoundManager.Instance!;
    }

    /// <summary>A clip far longer than any test runs, so a channel given it stays busy.</summary>
    private static AudioClip Long(string name) => AudioClip.Create(name, 1, 8000, new float[8000 * 60]);

    /// <summary>
    /// The index counts from zero, while the comments in the tests count channels from one: channel
    /// 5 is Channel(4).
    /// </summary>
    private AudioSource Channel(int index) => sound.SeSources[index];

    /// <summary>Steps frames until the condition holds; file reads finish on the thread pool, so this waits in real time.</summary>
    private void RunUntil(Func<bool> condition) => Assert.True(host.Host.RunUntil(condition, TimeSpan.FromSeconds(10)), "timed out waiting");

    /// <summary>
    /// Leaves the clip in the cache and the effect channels stopped. The clip starts playing when
    /// it arrives, so the closing StopSE is needed to free its channel; later plays of the name
    /// then start without a load.
    /// </summary>
    private void Preload(string seName)
    {
        sound.PlaySE(seName);
        RunUntil(() => sound.CachedClip(seName) != null);
        sound.StopSE();
    }

    [Fact]
    public void Creation_adds_the_effect_pool_and_two_looping_channels_on_one_surviving_object()
    {
        Assert.Equal(SoundManager.maxSourceCount, sound.SeSources.Count);
        Assert.Equal(32, sound.SeSources.Distinct().Count());
        Assert.True(sound.BgmSource.Loop);
        Assert.True(sound.EnvironmentalSoundSource.Loop);
        // 32 effect channels plus the music and the ambient one.
        Assert.Equal(34, sound.SceneObject.GetComponents<AudioSource>().Length);
        Assert.DoesNotContain(sound.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying);
        Assert.Same(Engine.Scenes.SceneManager.SurvivorScene, sound.SceneObject.Scene);
    }

    [Fact]
    public void A_clip_is_loaded_once_by_name_played_when_it_arrives_and_then_played_from_the_cache()
    {
        sound.PlaySE(nameof(SE.Goal));
        Assert.Null(Channel(0).Clip); // the play waits for the load
        RunUntil(() => Channel(0).IsPlaying);
        Assert.Equal("Goal", Channel(0).Clip!.Name);
        // The channel plays the cached object itself and not a second load of it.
        Assert.Same(Channel(0).Clip, sound.CachedClip("Goal"));

        sound.PlaySE(nameof(SE.Goal));
        Assert.True(Channel(0).IsPlaying); // stopped and started again at once, from the cache
        // Still one reference after two plays, so the second did not go back to the catalog.
        Assert.Equal(1, AssetCatalog.ReferenceCount(AssetPath.Sound.SE("Goal")));
    }

    [Fact]
    public void Preloaded_effects_are_kept_without_playing_and_play_at_once_and_a_missing_one_loads_on_its_play()
    {
        // Goal is listed twice but must be loaded once. The missing name brings two errors, one
        // from the catalog and one from the manager.
        sound.PreloadSE([nameof(SE.Goal), nameof(SE.Fall), "Missing", nameof(SE.Goal)]);
        // the catalog tells the cause, the manager the failed load
        RunUntil(() => sound.CachedClip(nameof(SE.Goal)) != null && sound.CachedClip(nameof(SE.Fall)) != null && errors.Count == 2);
        Assert.DoesNotContain(sound.SeSources, s => s.IsPlaying || s.Clip != null);
        Assert.Equal(1, AssetCatalog.ReferenceCount(AssetPath.Sound.SE("Goal")));
        Assert.Null(sound.CachedClip("Missing"));

        sound.PlaySE(nameof(SE.Fall));
        Assert.True(Channel(0).IsPlaying); // no load in between
        // Preloading a name that is already cached adds no reference.
        sound.PreloadSE([nameof(SE.Fall)]);
        Assert.Equal(1, AssetCatalog.ReferenceCount(AssetPath.Sound.SE("Fall")));
        sound.PlaySE("Missing");
        // Only one more error is expected, because the catalog does not report the same cause
        // again.
        RunUntil(() => errors.Count == 3);
    }

    [Fact]
    public void Two_requests_before_the_clip_arrives_load_twice_and_both_play()
    {
        // No frame runs between the two requests, so neither finds the clip in the cache and each
        // loads it, hence the count of 2 below. Allowing duplicates keeps the second play from
        // stopping the first.
        sound.PlaySE(nameof(SE.ItemGet), canDuplicated: true);
        sound.PlaySE(nameof(SE.ItemGet), canDuplicated: true);
        RunUntil(() => Channel(1).IsPlaying);
        Assert.Equal(("ItemGet", "ItemGet"), (Channel(0).Clip!.Name, Channel(1).Clip!.Name));
        Assert.Equal(2, AssetCatalog.ReferenceCount(AssetPath.Sound.SE("ItemGet")));
    }

    [Fact]
    public void A_clip_that_cannot_load_plays_nothing_is_not_cached_and_is_tried_again()
    {
        sound.PlaySE("Missing");
        RunUntil(() => errors.Count == 2);
        sound.PlaySE("Missing");
        RunUntil(() => errors.Count == 3);
        // the cause once, the failed load each time
        Assert.Equal(["AssetCatalog: Catalog asset \"Sound/SE/Missing\": no such address in"], errors.Where(e => !e.Contains("path = ")).Select(e => e[..e.IndexOf(" in ", StringComparison.Ordinal)] + " in"));
        Assert.Equal(2, errors.Count(e => e.EndsWith("path = Sound/SE/Missing", StringComparison.Ordinal)));
        Assert.Null(sound.CachedClip("Missing"));
        // The first free effect channel has no clip, so the failed load put nothing on it.
        Assert.Null(sound.GetAudioSource(SoundType.SE)!.Clip);
    }

    [Fact]
    public void Default_play_stops_the_same_effect_and_starts_it_on_the_first_free_channel()
    {
        Preload(nameof(SE.Goal));
        // Fills indexes 0 to 3, which makes index 4 the first free channel.
        for (var i = 0; i < 4; i++) sound.Play(Long($"busy{i}"), SoundType.SE);
        sound.PlaySE(nameof(SE.Goal));
        Assert.Equal("Goal", Channel(4).Clip!.Name);

        // channels 1 to 4 busy: the effect comes back to channel 5 itself
        sound.PlaySE(nameof(SE.Goal));
        Assert.True(Channel(4).IsPlaying);
        Assert.Equal("Goal", Channel(4).Clip!.Name);

        // a free channel before it takes the effect, and channel 5 is left stopped and cleared
        Channel(1).Stop();
        sound.PlaySE(nameof(SE.Goal));
        // The old play is stopped before a channel is searched from the start of the pool, so
        // index 1 is found before index 4.
        Assert.Equal("Goal", Channel(1).Clip!.Name);
        Assert.True(Channel(1).IsPlaying);
        Assert.Null(Channel(4).Clip);
        Assert.False(Channel(4).IsPlaying);
    }

    [Fact]
    public void Duplicates_play_side_by_side_and_stopping_by_name_stops_only_the_first()
    {
        Preload(nameof(SE.Select));
        for (var i = 0; i < 3; i++) sound.PlaySE(nameof(SE.Select), canDuplicated: true);
        Assert.All(sound.SeSources.Take(3), s => Assert.Equal(("Select", true), (s.Clip!.Name, s.IsPlaying)));

        // Stopping by name ends the first match and clears its clip; the other two keep playing.
        // Without a name, the call further down clears the whole pool.
        sound.StopSE(nameof(SE.Select));
        Assert.Equal((null, false), (Channel(0).Clip?.Name, Channel(0).IsPlaying));
        Assert.True(Channel(1).IsPlaying && Channel(2).IsPlaying);

        sound.StopSE();
        Assert.All(sound.SeSources, s => Assert.Equal((null, false), (s.Clip?.Name, s.IsPlaying)));
    }

    [Fact]
    public void The_pool_never_hands_out_a_playing_channel_and_drops_an_effect_when_all_are_busy()
    {
        // The clips last a minute, so each round takes one more channel for good and the search
        // must return the next index.
        for (var i = 0; i < SoundManager.maxSourceCount; i++)
        {
            var free = sound.GetNotPlayingSESource();
            Assert.NotNull(free);
            Assert.False(free.IsPlaying);
            Assert.Same(Channel(i), free);
            sound.Play(Long($"busy{i}"), SoundType.SE);
        }
        Assert.Null(sound.GetNotPlayingSESource());
        Assert.Null(sound.GetAudioSource(SoundType.SE));

        // With no free channel the play is dropped without an exception, and no running clip is
        // replaced.
        sound.Play(Long("late"), SoundType.SE);
        Assert.Equal(Enumerable.Range(0, 32).Select(i => $"busy{i}"), sound.SeSources.Select(s => s.Clip!.Name));
        Assert.All(sound.SeSources, s => Assert.True(s.IsPlaying));

        // One channel freed in the middle of the pool is enough for the search to succeed again.
        Channel(20).Stop();
        Assert.Same(Channel(20), sound.GetNotPlayingSESource());
    }

    [Fact]
    public void Music_of_the_same_name_is_left_alone_until_stopped_and_a_new_play_resets_the_pitch()
    {
        sound.PlayBGM("MainTheme", 0.5f);
        RunUntil(() => sound.BgmSource.IsPlaying);
        Assert.True(sound.BgmSource.Loop);
        Assert.Equal(0.5f, sound.BgmSource.Volume);
        // Moves playback past 0.4 seconds, so a restart would show as a time back at zero.
        host.RunFrames(30);
        sound.SetBGMPitch(1.5f);
        var time = sound.BgmSource.Time;
        Assert.True(time > 0.4f);

        sound.PlayBGM("MainTheme", 0.2f);
        // No frame runs after the time was read, so it can be compared exactly. The new volume of
        // 0.2 is ignored along with the rest of the request.
        Assert.Equal((time, 0.5f, 1.5f), (sound.BgmSource.Time, sound.BgmSource.Volume, sound.BgmSource.Pitch));

        // Stopping clears the clip, so the same name no longer counts as already playing and the
        // next play starts afresh.
        sound.StopBGM();
        Assert.Null(sound.BgmSource.Clip);
        sound.PlayBGM("MainTheme");
        Assert.True(sound.BgmSource.IsPlaying); // from the cache, at once and from the start
        Assert.Equal((0f, 1f, 1f), (sound.BgmSource.Time, sound.BgmSource.Volume, sound.BgmSource.Pitch));
        Assert.Equal(1, AssetCatalog.ReferenceCount(AssetPath.Sound.BGM("MainTheme")));
    }

    [Fact]
    public void Ambient_sounds_load_from_beside_the_effects_and_loop()
    {
        sound.PlayEnvironmentalSound("Ambient_breeze");
        RunUntil(() => sound.EnvironmentalSoundSource.IsPlaying);
        Assert.Equal(("Ambient_breeze", true), (sound.EnvironmentalSoundSource.Clip!.Name, sound.EnvironmentalSoundSource.Loop));
        Assert.Equal(1, AssetCatalog.ReferenceCount(AssetPath.Sound.SE("Ambient_breeze")));

        // The same name while it is playing causes no second load.
        sound.PlayEnvironmentalSound("Ambient_breeze");
        Assert.Equal(1, AssetCatalog.ReferenceCount(AssetPath.Sound.SE("Ambient_breeze")));
        sound.StopEnvironmentalSound();
        Assert.Equal((null, false), (sound.EnvironmentalSoundSource.Clip?.Name, sound.EnvironmentalSoundSource.IsPlaying));
    }

    [Fact]
    public void Every_effect_of_the_game_is_in_the_catalog_as_a_clip_of_its_own_name()
    {
        // Takes the names from the enumeration, so a new member is covered without editing this
        // test. One without a matching clip makes the wait time out after ten seconds.
        var names = Enum.GetNames<SE>();
        foreach (var name in names) sound.PlaySE(name);
        RunUntil(() => names.All(n => sound.CachedClip(n) != null));
        Assert.Empty(errors);
        Assert.All(names, n => Assert.Equal(n, sound.CachedClip(n)!.Name));
    }

    /// <summary>
    /// A volume of -1 counts as not given and acts as 1: music gives 0.8 × 0.5 = 0.4. Another value
    /// is multiplied in as it is, so an effect at 0.5 gives 0.8 × 0.5 × 0.25 = 0.1, and at -0.5
    /// gives -0.1. A type without a channel volume skips that factor: 0.8 × 0.5 = 0.4. Muting gives
    /// 0 whatever the rest.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, false, SoundType.SE, -1f, 1f)]
    [InlineData(0.8f, 0.5f, 0.25f, 0.1f, false, SoundType.BGM, -1f, 0.4f)]
    [InlineData(0.8f, 0.5f, 0.25f, 0.1f, false, SoundType.SE, -1f, 0.2f)]
    [InlineData(0.8f, 0.5f, 0.25f, 0.1f, false, SoundType.Environment, -1f, 0.08f)]
    [InlineData(0.8f, 0.5f, 0.25f, 0.1f, false, SoundType.SE, 0.5f, 0.1f)]
    [InlineData(0.8f, 0.5f, 0.25f, 0.1f, false, SoundType.SE, -0.5f, -0.1f)]
    [InlineData(0.8f, 0.5f, 0.25f, 0.1f, false, (SoundType)7, 0.5f, 0.4f)]
    [InlineData(0.8f, 0.5f, 0.25f, 0.1f, true, SoundType.BGM, -1f, 0f)]
    [InlineData(0.8f, 0.5f, 0.25f, 0.1f, true, SoundType.SE, 0.5f, 0f)]
    public void Volume_is_master_times_the_given_volume_times_the_channel_unless_muted(
        float master, float bgm, float se, float environment, bool mute, SoundType type, float vol, float expected)
    {
        sound.soundVolume = new SoundVolume(master, bgm, se, environment, mute);
        // Compared to five decimal places, since float products are not exact.
        Assert.Equal(expected, sound.GetVolume(type, vol), 5);
    }

    [Fact]
    public void A_muted_manager_starts_every_play_at_volume_zero()
    {
        sound.soundVolume = new SoundVolume(isMute: true);
        sound.Play(Long("a"), SoundType.SE, vol: 1);
        sound.Play(Long("b"), SoundType.BGM);
        Assert.Equal((0f, 0f), (Channel(0).Volume, sound.BgmSource.Volume));
        // Muting affects the volume only; the clip still plays and occupies its channel.
        Assert.True(Channel(0).IsPlaying);
    }

    [Fact]
    public void A_play_of_another_channel_type_finds_no_source()
    {
        // A type without a source gives null, and Play then starts nothing and does not throw.
        Assert.Null(sound.GetAudioSource((SoundType)3));
        sound.Play(Long("x"), (SoundType)3);
        Assert.DoesNotContain(sound.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying);
    }

    public void Dispose() => host.Dispose();
}
