/*
 * Records the latest audio update for tests to inspect. Each Update call replaces the voices and
 * the listener state and raises the counter, so a test must read them before the next update
 * overwrites them.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Keeps what the engine handed over in the last frame, as a device would see it.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly record struct Heard(long Id, string Clip, double Time, float Volume, float Pitch, bool Loop, bool Paused);

    public string Description => "recording backend";

    public List<Heard> Voices { get; } = [];

    public float ListenerVolume { get; private set; }

    public bool ListenerPaused { get; private set; }

    public int Updates { get; private set; }

    public bool Disposed { get; private set; }

    public void Update(IReadOnlyList<AudioVoice> voices, float listenerVolume, bool listenerPaused)
    {
        Updates++;
        Voices.Clear();
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            // The values are copied into a record, so later changes to the voice do not alter what
            // was heard.
            Voices.Add(new Heard(v.Id, v.Clip.Name, v.Time, v.Volume, v.Pitch, v.Loop, v.Paused));
        }
        ListenerVolume = listenerVolume;
        ListenerPaused = listenerPaused;
    }

    public void Dispose() => Disposed = true;
}
