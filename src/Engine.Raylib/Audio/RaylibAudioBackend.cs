using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Follows the engine's voices on the Raylib sound device. A voice that starts at the beginning of
/// its clip and does not loop plays as an alias of one sound per clip (so one clip can sound many
/// times at once); a loop, or a voice that starts part-way or is sought, is streamed from the clip's
/// samples, which wraps loops without a gap. The engine's clock decides when a voice ends.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // a voice this close to its clip's start still plays as a sound rather than a stream
    private const double SoundStartTolerance = 0.05;

    private readonly Dictionary<AudioClip, ClipSound> clipSounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, NativeVoice> natives = [];
    private readonly Dictionary<(int Rate, int Channels), Stack<AudioStream>> idleStreams = [];
    private readonly Stack<NativeVoice> idleVoices = new();
    private readonly List<long> gone = [];
    private readonly HashSet<AudioClip> warned = new(ReferenceEqualityComparer.Instance);
    private float[] chunk = [];
    private float masterVolume = -1;
    private int frame;

    public string Description => "Raylib sound device";

    public void Update(IReadOnlyList<AudioVoice> voices, float listenerVolume, bool listenerPaused)
    {
        if (listenerVolume != masterVolume)
        {
            RL.SetMasterVolume(listenerVolume);
            masterVolume = listenerVolume;
        }
        frame++;
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (!natives.TryGetValue(voice.Id, out var native))
            {
                native = idleVoices.Count > 0 ? idleVoices.Pop() : new NativeVoice();
                Begin(native, voice);
                natives.Add(voice.Id, native);
            }
            native.Frame = frame;
            Follow(native, voice, listenerPaused);
        }
        foreach (var (id, native) in natives)
            if (native.Frame != frame) gone.Add(id);
        foreach (var id in gone)
        {
            natives.Remove(id, out var native);
            End(native!);
            idleVoices.Push(native!);
        }
        gone.Clear();
    }

    /// <summary>
    /// How a voice is played: null when it has nothing on the device. A stream reports the device's
    /// state; a sound reports whether it was started and not paused, as fake devices drain sounds early.
    /// </summary>
    internal (bool Streamed, bool Playing)? Inspect(long voiceId)
    {
        if (!natives.TryGetValue(voiceId, out var n) || n.Kind == NativeKind.None) return null;
        return n.Kind == NativeKind.Stream ? (true, RL.IsAudioStreamPlaying(n.Stream)) : (false, n.Started && !n.Paused);
    }

    private void Begin(NativeVoice native, AudioVoice voice)
    {
        native.Clip = voice.Clip;
        native.SeekCount = voice.SeekCount;
        native.Volume = -1;
        native.Pitch = -1;
        if (voice.Loop || voice.Time > SoundStartTolerance) BeginStream(native, voice);
        else BeginSound(native);
    }

    private void BeginSound(NativeVoice native)
    {
        var clip = native.Clip;
        if (!clipSounds.TryGetValue(clip, out var entry))
        {
            Sound sound;
            fixed (float* samples = clip.Data)
            {
                sound = RL.LoadSoundFromWave(new Wave
                {
                    SampleCount = (uint)clip.Samples, // frames per channel, despite the name
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                });
            }
            entry = new ClipSound(sound, RL.IsSoundValid(sound));
            clipSounds.Add(clip, entry);
        }
        if (!entry.Valid)
        {
            Fail(native, "could not be loaded as a sound");
            return;
        }
        native.Kind = NativeKind.Sound;
        native.Sound = entry.IdleAliases.Count > 0 ? entry.IdleAliases.Pop() : RL.LoadSoundAlias(entry.Sound);
        native.Started = false;
        native.Paused = false;
    }

    private void BeginStream(NativeVoice native, AudioVoice voice)
    {
        var clip = native.Clip;
        var format = (clip.Frequency, clip.Channels);
        AudioStream stream;
        if (idleStreams.TryGetValue(format, out var idle) && idle.Count > 0) stream = idle.Pop();
        else
        {
            // a quarter second a half-buffer outlasts slow frames; only loops and seeks pay the latency
            RL.SetAudioStreamBufferSizeDefault(BufferFrames(clip));
            stream = RL.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels);
            if (!RL.IsAudioStreamValid(stream))
            {
                Fail(native, "could not get an audio stream");
                return;
            }
        }
        native.Kind = NativeKind.Stream;
        native.Stream = stream;
        Cue(native, voice);
    }

    /// <summary>Points a stopped stream at the voice's position and queues its first samples.</summary>
    private void Cue(NativeVoice native, AudioVoice voice)
    {
        native.Cursor = Math.Clamp((int)(voice.Time * native.Clip.Frequency), 0, native.Clip.Samples);
        native.Started = false;
        native.Paused = false;
        Feed(native, voice.Loop);
    }

    private void Follow(NativeVoice native, AudioVoice voice, bool listenerPaused)
    {
        if (native.Kind == NativeKind.None) return;
        if (voice.SeekCount != native.SeekCount || (voice.Loop && native.Kind == NativeKind.Sound))
        {
            native.SeekCount = voice.SeekCount;
            if (native.Kind == NativeKind.Sound)
            {
                End(native);
                BeginStream(native, voice);
                if (native.Kind == NativeKind.None) return;
            }
            else
            {
                Halt(native);
                Cue(native, voice);
            }
        }
        if (native.Kind == NativeKind.Stream) Feed(native, voice.Loop);

        if (voice.Volume != native.Volume)
        {
            native.Volume = voice.Volume;
            if (native.Kind == NativeKind.Sound) RL.SetSoundVolume(native.Sound, voice.Volume);
            else RL.SetAudioStreamVolume(native.Stream, voice.Volume);
        }
        // the device cannot play at pitch 0; the engine holds such a voice, so it is paused below
        if (voice.Pitch > 0 && voice.Pitch != native.Pitch)
        {
            native.Pitch = voice.Pitch;
            if (native.Kind == NativeKind.Sound) RL.SetSoundPitch(native.Sound, voice.Pitch);
            else RL.SetAudioStreamPitch(native.Stream, voice.Pitch);
        }

        var hold = listenerPaused || voice.Paused || voice.Pitch <= 0;
        if (hold)
        {
            if (!native.Started || native.Paused) return;
            if (native.Kind == NativeKind.Sound) RL.PauseSound(native.Sound);
            else RL.PauseAudioStream(native.Stream);
            native.Paused = true;
        }
        else if (!native.Started)
        {
            if (native.Kind == NativeKind.Sound) RL.PlaySound(native.Sound);
            else RL.PlayAudioStream(native.Stream);
            native.Started = true;
        }
        else if (native.Paused)
        {
            if (native.Kind == NativeKind.Sound) RL.ResumeSound(native.Sound);
            else RL.ResumeAudioStream(native.Stream);
            native.Paused = false;
        }
    }

    /// <summary>Refills whichever halves of the stream's buffer the device has played.</summary>
    private void Feed(NativeVoice native, bool loop)
    {
        var clip = native.Clip;
        var frames = BufferFrames(clip);
        var length = frames * clip.Channels;
        if (chunk.Length < length) chunk = new float[length];
        // a stream has two halves; a third refill in one call would mean the device reports nonsense
        for (var refill = 0; refill < 2 && RL.IsAudioStreamProcessed(native.Stream); refill++)
        {
            var written = 0;
            while (written < length)
            {
                if (native.Cursor >= clip.Samples)
                {
                    if (!loop)
                    {
                        chunk.AsSpan(written, length - written).Clear();
                        break;
                    }
                    native.Cursor = 0;
                }
                var copied = clip.GetData(chunk.AsSpan(written, length - written), native.Cursor);
                written += copied;
                native.Cursor += copied / clip.Channels;
            }
            fixed (float* samples = chunk) RL.UpdateAudioStream(native.Stream, samples, frames);
        }
    }

    private static int BufferFrames(AudioClip clip) => Math.Max(clip.Frequency / 4, 2048);

    private void End(NativeVoice native)
    {
        switch (native.Kind)
        {
            case NativeKind.Sound:
                RL.StopSound(native.Sound);
                clipSounds[native.Clip].IdleAliases.Push(native.Sound);
                break;
            case NativeKind.Stream:
                Halt(native);
                var format = (native.Clip.Frequency, native.Clip.Channels);
                if (!idleStreams.TryGetValue(format, out var idle)) idleStreams.Add(format, idle = new Stack<AudioStream>());
                idle.Push(native.Stream);
                break;
        }
        native.Kind = NativeKind.None;
    }

    /// <summary>Stops a stream and empties its buffer, so whoever plays it next hears none of this voice.</summary>
    private static void Halt(NativeVoice native)
    {
        // Raylib resets the buffer only when it stops a stream that is playing, so one that is paused
        // or was never started is started first, silently
        if (!native.Started || native.Paused)
        {
            RL.SetAudioStreamVolume(native.Stream, 0);
            RL.PlayAudioStream(native.Stream);
            native.Volume = -1;
        }
        RL.StopAudioStream(native.Stream);
    }

    private void Fail(NativeVoice native, string problem)
    {
        native.Kind = NativeKind.None;
        if (warned.Add(native.Clip)) Debug.LogWarning($"Audio clip \"{native.Clip.Name}\" {problem}; it stays silent.");
    }

    public void Dispose()
    {
        foreach (var native in natives.Values) End(native);
        natives.Clear();
        foreach (var entry in clipSounds.Values)
        {
            while (entry.IdleAliases.Count > 0) RL.UnloadSoundAlias(entry.IdleAliases.Pop());
            if (entry.Valid) RL.UnloadSound(entry.Sound);
        }
        clipSounds.Clear();
        foreach (var idle in idleStreams.Values)
            while (idle.Count > 0) RL.UnloadAudioStream(idle.Pop());
        idleStreams.Clear();
        RL.CloseAudioDevice();
        RaylibAudio.DeviceOpen = false;
    }

    private enum NativeKind { None, Sound, Stream }

    private sealed class NativeVoice
    {
        public NativeKind Kind;
        public AudioClip Clip = null!;
        public Sound Sound;
        public AudioStream Stream;
        public int Cursor;
        public int SeekCount;
        public float Volume;
        public float Pitch;
        public bool Started;
        public bool Paused;
        public int Frame;
    }

    private sealed class ClipSound(Sound sound, bool valid)
    {
        public Sound Sound { get; } = sound;
        public bool Valid { get; } = valid;
        public Stack<Sound> IdleAliases { get; } = new();
    }
}
