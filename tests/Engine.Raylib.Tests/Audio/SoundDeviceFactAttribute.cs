namespace Engine.Raylib.Tests.Audio;

/// <summary>
/// A test that opens the real sound device. It runs with the windowed tests (under Xvfb) and needs ALSA
/// pointed at its null device, as .ci/run does, so it opens without a sound card; otherwise it is skipped.
/// </summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: the windowed tests run under xvfb-run (see .ci/run)";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
            Skip = "ALSA_CONFIG_PATH is not set: run with ALSA_CONFIG_PATH=.ci/alsa-null.conf (as .ci/run does) so the sound device opens without a sound card";
    }
}
