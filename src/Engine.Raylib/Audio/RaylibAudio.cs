using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>Opens the sound device for a windowed run: <c>AudioSystem.Backend = RaylibAudio.CreateBackend();</c></summary>
public static class RaylibAudio
{
    internal static bool DeviceOpen { get; set; }

    /// <summary>
    /// A backend that plays through the default sound device, or the silent backend (same clocks, no
    /// sound) when no device can be opened, as on machines with a sound library but no sound card;
    /// the engine's console then says so in one line. The engine owns the result; disposing it closes
    /// the device.
    /// </summary>
    public static IAudioBackend CreateBackend() => CreateBackend(deviceDetails: false);

    /// <param name="deviceDetails">Let the sound libraries tell why a device failed to open (their own lines on stderr), as <c>--log</c> asks.</param>
    public static IAudioBackend CreateBackend(bool deviceDetails)
    {
        if (DeviceOpen) throw new InvalidOperationException("The sound device is already open; the engine's current backend owns it.");
        if (deviceDetails) RL.InitAudioDevice();
        else
        {
            using (SoundLibraryMessages.Quiet())
            {
                RL.SetTraceLogLevel(TraceLogLevel.Error);
                RL.InitAudioDevice();
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
        if (!RL.IsAudioDeviceReady()) return new SilentAudioBackend("no sound device");
        DeviceOpen = true;
        return new RaylibAudioBackend();
    }
}
