namespace Engine.Audio;

/// <summary>
/// Plays clips from its object: one clip at a time through <see cref="Play"/> (looping or not), and any
/// number of overlapping one-shots. Disabling the component or its object stops it; with
/// <see cref="PlayOnAwake"/> set, enabling it plays its clip. The clock is the engine's (see <see cref="AudioSystem"/>).
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private AudioVoice? main;
    private List<AudioVoice>? oneShots;
    private double startTime;
    private float volume = 1;
    private float pitch = 1;
    internal bool paused;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that is playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
            startTime = 0;
        }
    }

    /// <summary>The clip starts over when it reaches its end; read every frame, so it can change while playing.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(Finite(value, nameof(Volume)), 0f, 1f);
    }

    /// <summary>Playback speed, 0..3: 2 plays twice as fast (an octave up), 0 holds the position.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(Finite(value, nameof(Pitch)), 0f, 3f);
    }

    /// <summary>Silences the source; its clock runs on.</summary>
    public bool Mute { get; set; }

    /// <summary>Play the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The clip or a one-shot is sounding; false while paused and once everything has ended.</summary>
    public bool IsPlaying => !paused && (main != null || oneShots is { Count: > 0 });

    /// <summary>
    /// Position of the playing clip in seconds (0 when none plays). Setting it while playing seeks;
    /// set before <see cref="Play"/>, the next play starts there. Kept within 0 and the clip's length.
    /// </summary>
    public float Time
    {
        get => (float)(main?.Time ?? startTime);
        set
        {
            var time = Math.Clamp((double)Finite(value, nameof(Time)), 0, clip?.Duration ?? 0);
            if (main == null)
            {
                startTime = time;
                return;
            }
            main.Time = time;
            main.SeekCount++;
        }
    }

    /// <summary>Plays the clip from the start (or from a <see cref="Time"/> set before), replacing it if it was playing, and ends a pause.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        paused = false;
        if (clip == null) return;
        StopMain();
        var at = startTime;
        startTime = 0;
        main = AudioSystem.Start(this, clip, at, oneShot: false, volumeScale: 1);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever else plays, at the source's volume times <paramref name="volumeScale"/> (0..1).</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        var scale = Math.Clamp(Finite(volumeScale, nameof(volumeScale)), 0f, 1f);
        if (!CanPlay()) return;
        (oneShots ??= []).Add(AudioSystem.Start(this, oneShotClip, 0, oneShot: true, scale));
    }

    /// <summary>Stops the clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        StopMain();
        if (oneShots != null)
        {
            foreach (var voice in oneShots) AudioSystem.Stop(voice);
            oneShots.Clear();
        }
        paused = false;
        startTime = 0;
    }

    /// <summary>Holds everything the source plays where it is.</summary>
    public void Pause() => paused = true;

    public void UnPause() => paused = false;

    protected override void OnEnable()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>The engine ended <paramref name="voice"/> at the end of its clip.</summary>
    internal void Release(AudioVoice voice)
    {
        if (voice == main) main = null;
        else oneShots?.Remove(voice);
    }

    private void StopMain()
    {
        if (main == null) return;
        AudioSystem.Stop(main);
        main = null;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Debug.LogWarning($"Audio source on \"{Name}\" cannot play while it is disabled or its object is inactive.");
        return false;
    }

    private static float Finite(float value, string name) =>
        float.IsNaN(value) ? throw new ArgumentOutOfRangeException(name, $"{name} is not a number.") : value;
}
