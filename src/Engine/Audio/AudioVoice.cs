namespace Engine.Audio;

/// <summary>
/// One sound being played by an <see cref="AudioSource"/>: its clip, or a one-shot. The engine owns
/// the clock and advances <see cref="Time"/> each frame; a backend reads the voices it is handed and
/// makes them heard. Voice objects are reused, so a backend keys what it keeps by <see cref="Id"/>.
/// </summary>
public sealed class AudioVoice
{
    internal AudioSource? owner;
    internal bool oneShot;
    internal float volumeScale = 1;
    internal double clock; // unscaled game time up to which Time has been advanced

    internal AudioVoice() { }

    /// <summary>Unique for each start of a sound in the process; never reused.</summary>
    public long Id { get; internal set; }

    public AudioClip Clip { get; internal set; } = null!;

    /// <summary>Position in the clip, in seconds of clip time.</summary>
    public double Time { get; internal set; }

    /// <summary>Counts jumps of <see cref="Time"/> made by a seek rather than by playing on.</summary>
    public int SeekCount { get; internal set; }

    public bool Loop => !oneShot && owner is { Loop: true };

    /// <summary>0..1: the source's volume times the one-shot's scale; 0 while the source is muted.</summary>
    public float Volume => owner == null || owner.Mute ? 0 : owner.Volume * volumeScale;

    /// <summary>Playback speed; 2 plays an octave up in half the time, 0 holds the position.</summary>
    public float Pitch => owner?.Pitch ?? 1;

    /// <summary>The source is paused: the clock holds and nothing should be heard.</summary>
    public bool Paused => owner is { paused: true };

    public override string ToString() => $"voice {Id}: {Clip?.Name} at {Time:0.###} s";
}
