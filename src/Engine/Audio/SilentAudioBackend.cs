namespace Engine.Audio;

/// <summary>No sound at all: headless runs, and machines without a usable sound device. The clocks run as usual.</summary>
public sealed class SilentAudioBackend(string reason) : IAudioBackend
{
    public string Description => $"{reason}: running silent (sources keep their clocks)";

    public void Update(IReadOnlyList<AudioVoice> voices, float listenerVolume, bool listenerPaused) { }

    public void Dispose() { }
}
