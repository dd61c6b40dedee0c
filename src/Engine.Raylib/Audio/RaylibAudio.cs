using Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>Opens the sound device for a windowed run: <c>AudioSystem.Backend = RaylibAudio.CreateBackend();</c></summary>
public static class RaylibAudio
{
    internal static bool DeviceOpen { get; set; }

    /// <summary>
    /// A backend that plays through the default sound device, or the silent backend (same clocks, no
    /// sound) when no device can be opened, as on machines with a sound library but no sound card.
    /// The engine owns the result; disposing it closes the device.
    /// </summary>
    public static IAudioBackend CreateBackend()
    {
        if (DeviceOpen) throw new InvalidOperationException("The sound device is already open; the engine's current backend owns it.");
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return new SilentAudioBackend("no sound device could be opened");
        DeviceOpen = true;
        return new RaylibAudioBackend();
    }
}
