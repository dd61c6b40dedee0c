namespace Engine.Audio;

/// <summary>
/// Makes the engine's voices heard. The engine keeps every clock (playing, position, loops), so
/// game code sees the same behaviour whichever backend runs; a backend only follows the voices.
/// The engine owns the backend it is given and disposes it when it is replaced or the host ends.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Said once in the engine console: what plays the sound.</summary>
    string Description { get; }

    /// <summary>
    /// Called once a frame after the clocks have advanced, with every voice that is playing or paused.
    /// A voice that was handed over before and is missing now has ended or was stopped. Index the list;
    /// enumerating it through the interface allocates.
    /// </summary>
    void Update(IReadOnlyList<AudioVoice> voices, float listenerVolume, bool listenerPaused);
}
