/*
 * Checks when sources start, advance and end, using clips of known length on a host stepped in
 * 1/60 s frames. Each test sets up the shared source, runs a counted number of frames and reads
 * IsPlaying, Time and AudioSystem.Voices, the list of what currently sounds. Most tests look one
 * frame before an end and again on it, so an error of a single frame shows. Tests that need to see
 * what a backend is told put in a RecordingAudioBackend. The audio system and the listener are
 * static, so Restart is used to check what a new host resets.
 */
using Engine.Audio;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

/// <summary>The engine's audio clock, as game code sees it through sources, on the headless host.</summary>
public sealed class AudioClockTests : EngineTest
{
    /// <summary>
    /// Divided as float and then widened, which makes it slightly more than 1/60. Over many frames
    /// this shows: 240 of them come to just over 4 s.
    /// </summary>
    private const double Frame = 1f / 60f; // the host's frame, in the precision the host steps it
    private readonly AudioSource source;

    // made in the constructor, after the base has started this test's host
    public AudioClockTests() => source = new SceneObject("speaker").AddComponent<AudioSource>();

    /// <summary>
    /// Builds a clip of zeros at 1000 samples per second, so 0.5 s is 500 samples. Rounding keeps a
    /// product such as 1.01 × 1000 from losing a sample when it is cut to an int.
    /// </summary>
    private static AudioClip Clip(double seconds, string name = "tone") =>
        AudioClip.Create(name, 1, 1000, new float[(int)Math.Round(seconds * 1000)]);

    /// <summary>
    /// The end frame is seconds / pitch × 60, rounded up: 0.25 s at pitch 3 takes 5 frames, and
    /// 1.01 s takes 60.6 and so ends on frame 61. The last two rows change only the time scale and
    /// still end on frame 30, so the audio clock ignores it.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1, 1, 30)]
    [InlineData(0.5, 2, 1, 15)]
    [InlineData(0.5, 0.5, 1, 60)]
    [InlineData(0.25, 3, 1, 5)]
    [InlineData(1.01, 1, 1, 61)]
    [InlineData(0.5, 1, 0, 30)]
    [InlineData(0.5, 1, 0.25, 30)]
    public void A_clip_stops_playing_in_the_first_frame_by_which_it_would_have_ended_at_its_pitch(
        double seconds, float pitch, float timeScale, int endFrame)
    {
        Time.TimeScale = timeScale;
        source.Clip = Clip(seconds);
        source.Pitch = pitch;
        source.Play();

        Host.RunFrames(endFrame - 1);
        Assert.True(source.IsPlaying);
        // Time is the position in the clip, so it runs at the pitch: at pitch 2, 14 frames give
        // about 0.467 s.
        Assert.Equal((endFrame - 1) * Frame * pitch, source.Time, 4);

        Host.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void A_clip_whose_clock_lands_exactly_on_its_end_has_ended()
    {
        source.Clip = Clip(0.5);
        source.Play();
        // 0.25 has an exact binary form, so two ticks give 0.5 with no rounding, and the end point
        // itself has to count as ended.
        Host.Tick(0.25f);
        Assert.True(source.IsPlaying);
        Host.Tick(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_play_from_an_update_counts_from_the_next_frame()
    {
        var player = new SceneObject("player").AddComponent<PlaysOnFirstUpdate>();
        player.Clip = Clip(0.5);
        Host.RunFrames(1);
        Assert.True(player.Source.IsPlaying);
        // Play was called in the Update of frame 0, and that frame's time is not counted. The clip
        // thus ends after 31 frames in all, where a Play made before the first tick would take 30.
        Assert.Equal(0f, player.Source.Time);

        Host.RunFrames(29);
        Assert.True(player.Source.IsPlaying);
        Host.RunFrames(1);
        Assert.False(player.Source.IsPlaying);
    }

    [Fact]
    public void A_loop_wraps_its_time_and_plays_out_its_pass_once_the_loop_is_switched_off()
    {
        source.Clip = Clip(0.5);
        source.Loop = true;
        source.Play();

        Host.RunFrames(40);
        Assert.True(source.IsPlaying);
        // 40 frames are 0.667 s, so one pass is complete and 0.167 s of the second has played.
        Assert.Equal(40 * Frame - 0.5, source.Time, 4);
        Host.RunFrames(200);
        Assert.True(source.IsPlaying);
        Assert.Equal(240 * Frame % 0.5, source.Time, 4);

        source.Loop = false;
        Host.RunFrames(29); // 240 frames is 4.0000002 s: this pass began at 4 s and lasts 30 frames
        Assert.True(source.IsPlaying);
        Host.RunFrames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_clock_and_stop_resets_it()
    {
        source.Clip = Clip(0.5);
        source.Play();
        Host.RunFrames(10);

        source.Pause();
        // More than three times the clip's length, so a clock that kept running would have ended
        // it.
        Host.RunFrames(100);
        Assert.False(source.IsPlaying);
        Assert.Equal(10 * Frame, source.Time, 4);

        source.UnPause();
        // 10 frames before the pause and 19 after make 29, one short of the 30 the clip lasts.
        Host.RunFrames(19);
        Assert.True(source.IsPlaying);
        Host.RunFrames(1);
        Assert.False(source.IsPlaying);

        source.Play();
        Host.RunFrames(10);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        source.Play();
        Host.RunFrames(29);
        Assert.True(source.IsPlaying); // a stopped clip starts again from the beginning
    }

    [Fact]
    public void Setting_time_seeks_the_playing_clip_or_sets_where_the_next_play_starts()
    {
        source.Clip = Clip(0.5);
        source.Time = 0.4f;
        Assert.Equal(0.4f, source.Time);
        source.Play();
        // Starting at 0.4 s leaves 0.1 s, which is six frames.
        Host.RunFrames(5);
        Assert.True(source.IsPlaying);
        Host.RunFrames(1);
        Assert.False(source.IsPlaying);

        source.Play();
        Host.RunFrames(3);
        source.Time = 99f; // kept within the clip: ends with the next frame
        Assert.Equal(0.5f, source.Time);
        Host.RunFrames(1);
        Assert.False(source.IsPlaying);

        source.Time = 0.25f;
        source.Clip = Clip(1, "other"); // a new clip starts from its beginning
        source.Play();
        // Had the 0.25 s position carried over to the new clip, only 45 frames would remain and it
        // would have ended by now.
        Host.RunFrames(59);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        source.Clip = Clip(0.5);
        source.Play();
        Host.RunFrames(1);

        source.Clip = Clip(0.5, "other");

        // No frame has run since the assignment, so the setter itself ends the voice.
        Assert.False(source.IsPlaying);
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_each_ends_on_its_own_clock()
    {
        var shot = Clip(0.25, "shot");
        source.Clip = Clip(0.5);
        source.Loop = true; // one-shots never loop
        source.Play();
        source.PlayOneShot(shot);
        Host.RunFrames(6);
        source.PlayOneShot(shot);
        Host.RunFrames(6);
        source.PlayOneShot(shot, 0.5f);
        // The clip's voice comes first, followed by the one-shots in the order they started.
        Assert.Equal(["tone", "shot", "shot", "shot"], VoiceNames());

        Host.RunFrames(3); // 15 frames: the first shot has played its 0.25 s
        Assert.Equal(["tone", "shot", "shot"], VoiceNames());
        // The shots began at frames 0, 6 and 12 and last 15 frames each, so they end at 15, 21 and
        // 27. This is frame 27, and only the looping clip is left.
        Host.RunFrames(12);
        Assert.Equal(["tone"], VoiceNames());

        source.Stop();
        source.Loop = false;
        source.Clip = Clip(0.1, "blip");
        source.Play();
        source.PlayOneShot(shot);
        Host.RunFrames(6);
        Assert.True(source.IsPlaying); // the clip has ended, the shot still sounds
        Assert.Equal(["shot"], VoiceNames());
        Host.RunFrames(9);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(shot);
        source.PlayOneShot(shot);
        // Stop ends the one-shots together with the clip, without waiting for a frame.
        source.Stop();
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void The_backend_hears_each_voice_with_its_volume_and_the_listener_pause_holds_every_clock()
    {
        var backend = new RecordingAudioBackend();
        AudioSystem.Backend = backend;
        source.Clip = Clip(1);
        source.Volume = 0.8f;
        source.Pitch = 1.5f;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(1, "shot"), 0.5f);
        AudioListener.Volume = 0.25f;
        Host.RunFrames(1);

        // A one-shot's volume is the source's times its own, 0.8 × 0.5 = 0.4, and it takes the
        // source's pitch but not its loop. The listener's volume is not multiplied in: the backend
        // receives it separately.
        Assert.Equal(
            [new HeardSettings("tone", 0.8f, 1.5f, true), new HeardSettings("shot", 0.4f, 1.5f, false)],
            backend.Voices.Select(v => new HeardSettings(v.Clip, v.Volume, v.Pitch, v.Loop)));
        Assert.Equal(0.25f, backend.ListenerVolume);

        source.Mute = true;
        Host.RunFrames(1);
        Assert.All(backend.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.All(backend.Voices, v => Assert.Equal(2 * 1.5 * Frame, v.Time, 6)); // muted voices keep time

        AudioListener.Pause = true;
        Host.RunFrames(120);
        Assert.True(backend.ListenerPaused);
        // A listener pause leaves IsPlaying true, unlike Pause on the source, which makes it
        // false.
        Assert.True(source.IsPlaying);
        Assert.All(backend.Voices, v => Assert.Equal(2 * 1.5 * Frame, v.Time, 6));

        AudioListener.Pause = false;
        source.Pause();
        Host.RunFrames(1);
        // Pausing the source marks its one-shot as paused too, not only its clip.
        Assert.All(backend.Voices, v => Assert.True(v.Paused));
        source.Stop();
        Host.RunFrames(1);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void A_source_stops_when_disabled_and_plays_on_awake_when_enabled()
    {
        source.Clip = Clip(0.5);
        source.Play();
        Host.RunFrames(5);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play(); // refused with a warning while inactive
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true); // PlayOnAwake is on by default
        Assert.True(source.IsPlaying);
        // Being activated again starts the clip anew: the five frames played earlier are not
        // resumed.
        Assert.Equal(0f, source.Time);

        source.Enabled = false;
        // Switched off while the source is disabled, since enabling is the moment it is read.
        source.PlayOnAwake = false;
        source.Enabled = true;
        Assert.False(source.IsPlaying);

        // The clip is assigned while the template is being built, so it is there when the new
        // source starts itself. No frame is needed.
        var built = new Template("jingle", o => o.AddComponent<AudioSource>().Clip = Clip(0.5)).Instantiate();
        Assert.True(built.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void The_console_names_the_backend_once_and_the_engine_disposes_the_backends_it_replaces()
    {
        Host.RunFrames(3);
        var first = new RecordingAudioBackend();
        AudioSystem.Backend = first;
        Host.RunFrames(3);
        var second = new RecordingAudioBackend();
        AudioSystem.Backend = second;
        Host.RunFrames(1);

        // Three lines for three backends, though several frames ran on the first two: the name is
        // logged per backend, not per frame.
        Assert.Equal(["Audio: headless: running silent (sources keep their clocks)", "Audio: recording backend", "Audio: recording backend"],
            Logs.Select(l => l.Message).Where(m => m.StartsWith("Audio:", StringComparison.Ordinal)));
        Assert.True(first.Disposed);
        // Updated once for each frame it was in place. The frame after its replacement does not
        // add to the count.
        Assert.Equal(3, first.Updates);
        Restart();
        Assert.True(second.Disposed);
    }

    [Fact]
    public void A_new_host_starts_with_no_voices_a_fresh_listener_and_the_silent_backend()
    {
        source.Clip = Clip(1);
        source.Play();
        AudioListener.Volume = 0.2f;
        AudioListener.Pause = true;
        AudioSystem.Backend = new RecordingAudioBackend();

        Restart();

        // Each value was changed from its default above, so these checks fail if static state
        // outlives the host that set it.
        Assert.Empty(AudioSystem.Voices);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
        Assert.IsType<SilentAudioBackend>(AudioSystem.Backend);
    }

    private static string[] VoiceNames() => AudioSystem.Voices.Select(v => v.Clip.Name).ToArray();

    /// <summary>
    /// A record compares by value, so the settings of all voices can be checked in one assertion.
    /// The clock position is left out and tested separately.
    /// </summary>
    private readonly record struct HeardSettings(string Clip, float Volume, float Pitch, bool Loop);

    /// <summary>
    /// Starts its clip from inside a frame, where the test methods themselves can only call Play
    /// between frames.
    /// </summary>
    private sealed class PlaysOnFirstUpdate : Component
    {
        public AudioClip? Clip;

        public AudioSource Source { get; private set; } = null!;

        protected override void Awake() => Source = SceneObject.AddComponent<AudioSource>();

        protected override void Update()
        {
            // Only the first frame starts the clip. Later updates leave it alone, so its end can
            // be timed.
            if (Time.FrameCount != 0) return;
            Source.Clip = Clip;
            Source.Play();
        }
    }
}
