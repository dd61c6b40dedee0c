/*
 * Plays generated tones through the engine's AudioSource and AudioSystem on a real
 * RaylibAudioBackend, and checks what the device holds for each voice. The engine decides when a
 * voice starts, pauses or ends, and the device is inspected after host.RunFrames has carried the
 * change over. Voices are followed by id, so a released one can still be asked about. Log entries
 * are collected along the way to show that the device opened and nothing warned.
 */
using Engine.Audio;
using Engine.Raylib.Audio;

namespace Engine.Raylib.Tests.Audio;

public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("zandor-raylib-audio-");
    private readonly GameHost host;
    private readonly List<LogEntry> log = [];

    public RaylibAudioBackendTests()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = dir.FullName, EchoLog = false });
        Debug.Logged += log.Add;
    }

    public void Dispose()
    {
        // The host goes before its data directory. The test also disposes the host itself, so this
        // can be a second call.
        host.Dispose();
        dir.Delete(true);
    }

    private static AudioClip Tone(string name, double seconds, int rate, int channels)
    {
        // Samples are interleaved: i / channels is a whole-number frame index, so both channels of
        // a stereo frame get the same value. One second at 44100 Hz in stereo takes 88200 floats.
        var samples = new float[(int)(seconds * rate) * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(2 * MathF.PI * 440 * (i / channels) / rate);
        return AudioClip.Create(name, channels, rate, samples);
    }

    [SoundDeviceFact]
    public void Plays_sounds_one_shots_and_streamed_loops_on_the_null_device_and_releases_them_when_they_end()
    {
        var backend = Assert.IsType<RaylibAudioBackend>(RaylibAudio.CreateBackend());
        AudioSystem.Backend = backend;
        // Only one backend may hold the device at a time, so a second one is refused while the
        // first is open.
        Assert.Throws<InvalidOperationException>(RaylibAudio.CreateBackend);
        var effects = new SceneObject("effects").AddComponent<AudioSource>();
        var music = new SceneObject("music").AddComponent<AudioSource>();
        var blip = Tone("blip", 0.2, 22050, 1);
        music.Clip = Tone("loop", 1, 44100, 2);
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        effects.PlayOneShot(blip);
        effects.PlayOneShot(blip); // the same clip twice at once
        host.RunFrames(1);

        // Voices are listed in starting order: the music first, then the two one-shots.
        var ids = AudioSystem.Voices.Select(v => v.Id).ToArray();
        // Inspect gives (streamed, playing), or null once the device has released the voice. The
        // loop is streamed and the short one-shots are not.
        Assert.Equal((true, true), backend.Inspect(ids[0]));
        Assert.Equal((false, true), backend.Inspect(ids[1]));
        Assert.Equal((false, true), backend.Inspect(ids[2]));

        music.Pause();
        host.RunFrames(1);
        Assert.Equal((true, false), backend.Inspect(ids[0]));
        music.UnPause();
        music.Time = 0.5f;
        effects.Pitch = 2;
        host.RunFrames(10); // 0.2 s at pitch 2 has played out in the engine: the device lets go as well
        Assert.Equal((true, true), backend.Inspect(ids[0]));
        Assert.Null(backend.Inspect(ids[1]));
        Assert.Null(backend.Inspect(ids[2]));

        effects.Clip = blip;
        effects.Time = 0.1f; // starts part-way: streamed
        effects.Play();
        host.RunFrames(1);
        var partWay = AudioSystem.Voices[^1].Id;
        Assert.Equal((true, true), backend.Inspect(partWay));

        music.Stop();
        effects.Stop();
        host.RunFrames(1);
        Assert.Null(backend.Inspect(ids[0]));
        Assert.Null(backend.Inspect(partWay));
        Assert.Contains(log, e => e.Message == "Audio: Raylib sound device");
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);

        host.Dispose(); // closes the device, so another backend can open it
        AudioSystem.Backend = RaylibAudio.CreateBackend();
        Assert.IsType<RaylibAudioBackend>(AudioSystem.Backend);
    }
}
