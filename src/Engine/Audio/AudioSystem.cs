namespace Engine.Audio;

/// <summary>
/// The engine's audio clock. Once a frame, after the updates, it advances every voice by the game
/// time since it started (or last advanced) times its pitch, wraps loops, ends voices that run past
/// their clip, and hands the rest to the <see cref="Backend"/>. A clip of length L at pitch p so stops
/// playing in the first frame by which L / p seconds have passed since the play. Audio follows the
/// frames' unscaled time, not <see cref="Time.TimeScale"/>, to stay in step with the device.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioVoice> voices = [];
    private static readonly Stack<AudioVoice> pool = new();
    private static IAudioBackend backend = new SilentAudioBackend("headless");
    private static bool announced;
    private static long lastVoiceId;

    /// <summary>What plays the voices; the engine takes ownership and disposes the one it replaces.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend)) return;
            var previous = backend;
            backend = value;
            announced = false;
            previous.Dispose();
        }
    }

    /// <summary>Voices playing or paused now, in the order they started.</summary>
    public static IReadOnlyList<AudioVoice> Voices => voices;

    internal static AudioVoice Start(AudioSource owner, AudioClip clip, double time, bool oneShot, float volumeScale)
    {
        var voice = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        voice.owner = owner;
        voice.oneShot = oneShot;
        voice.volumeScale = volumeScale;
        voice.clock = Engine.Time.UnscaledTimeAsDouble;
        voice.Id = ++lastVoiceId;
        voice.Clip = clip;
        voice.Time = time;
        voice.SeekCount = 0;
        voices.Add(voice);
        return voice;
    }

    internal static void Stop(AudioVoice voice)
    {
        if (voices.Remove(voice)) Recycle(voice);
    }

    private static void Recycle(AudioVoice voice)
    {
        voice.owner = null;
        voice.Clip = null!;
        pool.Push(voice);
    }

    internal static void Update()
    {
        if (!announced)
        {
            announced = true;
            Debug.Log($"Audio: {backend.Description}");
        }
        var now = Engine.Time.UnscaledTimeAsDouble;
        var running = !AudioListener.Pause;
        var kept = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            // a play earlier in this frame has no time behind it yet; a paused voice does not catch up later
            var elapsed = now - voice.clock;
            voice.clock = now;
            if (running && !voice.Paused && !Advance(voice, elapsed))
            {
                voice.owner!.Release(voice);
                Recycle(voice);
                continue;
            }
            voices[kept++] = voice;
        }
        voices.RemoveRange(kept, voices.Count - kept);
        backend.Update(voices, AudioListener.Volume, AudioListener.Pause);
    }

    /// <summary>Moves the voice on; false once a voice that does not loop has passed the end of its clip.</summary>
    private static bool Advance(AudioVoice voice, double delta)
    {
        var length = voice.Clip.Duration;
        var time = voice.Time + delta * voice.Pitch;
        if (time >= length)
        {
            if (!voice.Loop) return false;
            time %= length;
        }
        voice.Time = time;
        return true;
    }

    internal static void Reset()
    {
        foreach (var voice in voices) voice.owner = null;
        voices.Clear();
        pool.Clear();
        Backend = new SilentAudioBackend("headless");
        AudioListener.Reset();
    }
}
