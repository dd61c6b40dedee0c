namespace Engine.Raylib.Tests.Audio;

/// <summary>
/// A test that opens the real sound device. It runs with the windowed tests (under Xvfb) and needs ALSA
/// pointed at its null device by an absolute path, as .ci/run does, so it opens without a sound card;
/// otherwise it is skipped, saying the exact setting to use.
/// </summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        var config = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: the windowed tests run under xvfb-run (see .ci/run)";
        // ALSA looks a relative path up from the test's own folder, where it is not found
        else if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            Skip = $"ALSA_CONFIG_PATH is {(string.IsNullOrEmpty(config) ? "not set" : $"the relative path \"{config}\"")}: "
                + $"run with {NullDeviceSetting()} (as .ci/run does) so the sound device opens without a sound card";
    }

    private static string NullDeviceSetting()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zandor.sln"))) return $"ALSA_CONFIG_PATH=\"{Path.Combine(dir.FullName, ".ci", "alsa-null.conf")}\"";
        return "ALSA_CONFIG_PATH=\"$PWD/.ci/alsa-null.conf\" from the repository's root";
    }
}
