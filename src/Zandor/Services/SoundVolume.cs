using System.Text.Json.Serialization;

namespace Zandor;

/// <summary>The volumes every sound passes through: master, one per channel, and mute.</summary>
[method: JsonConstructor]
public sealed class SoundVolume(
    float masterVolume = 1f, float bgmVolume = 1f, float seVolume = 1f, float environmentalSoundVolume = 1f, bool isMute = false)
{
    private readonly float masterVolume = masterVolume;
    private readonly float bgmVolume = bgmVolume;
    private readonly float seVolume = seVolume;
    private readonly float environmentalSoundVolume = environmentalSoundVolume;
    private readonly bool isMute = isMute;

    public float MasterVolume => masterVolume;

    public float BGMVolume => bgmVolume;

    public float SEVolume => seVolume;

    public float EnvironmentalSoundVolume => environmentalSoundVolume;

    public bool IsMute => isMute;

    /// <summary>The same volumes, muted or not as <paramref name="mute"/> says.</summary>
    public SoundVolume WithMute(bool mute) => new(masterVolume, bgmVolume, seVolume, environmentalSoundVolume, mute);
}
