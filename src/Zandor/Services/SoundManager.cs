using Engine;
using Engine.Audio;
using R3;

namespace Zandor;

/// <summary>
/// Plays the game's audio on a looping music channel, a looping ambient channel and a pool of
/// effect channels. Sounds are asked for by name; a clip not yet in memory is loaded from the
/// catalog on first use (or ahead of it, by <see cref="PreloadSE"/>), played when it arrives and
/// kept for every later request.
/// </summary>
/// <remarks>
/// When every effect channel is busy a new effect is dropped: the pool never takes over a
/// channel that is playing.
/// </remarks>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    /// <summary>Effect channels in the pool.</summary>
    public const int maxSourceCount = 32;

    /// <summary>The preference that keeps the mute switch from run to run: 1 muted, 0 or absent not.</summary>
    public const string MutePrefsKey = "Zandor.Sound.Mute";

    internal SoundVolume soundVolume = new();
    private readonly List<AudioSource> seSourceList = [];
    private readonly Dictionary<string, AudioClip> audioDictionary = [];
    private readonly HashSet<string> preloading = [];
    private AudioSource bgmSource = null!;
    private AudioSource environmentalSoundSource = null!;

    /// <summary>The effect channels, in creation order.</summary>
    internal IReadOnlyList<AudioSource> SeSources => seSourceList;

    internal AudioSource BgmSource => bgmSource;

    internal AudioSource EnvironmentalSoundSource => environmentalSoundSource;

    /// <summary>The clip kept under that name, once loaded.</summary>
    internal AudioClip? CachedClip(string soundName) => audioDictionary.GetValueOrDefault(soundName);

    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < maxSourceCount; i++) seSourceList.Add(AddSource(loop: false));
        bgmSource = AddSource(loop: true);
        environmentalSoundSource = AddSource(loop: true);
        if (PlayerPrefs.GetInt(MutePrefsKey) == 1) ApplyMute(true);
    }

    public bool IsMute => soundVolume.IsMute;

    /// <summary>
    /// Mutes or unmutes every sound, the ones playing now included, and keeps the choice in the
    /// preferences for the next run.
    /// </summary>
    public void SetMute(bool mute)
    {
        ApplyMute(mute);
        PlayerPrefs.SetInt(MutePrefsKey, mute ? 1 : 0);
        PlayerPrefs.Save();
    }

    private void ApplyMute(bool mute)
    {
        soundVolume = soundVolume.WithMute(mute);
        // a play's volume is set when it starts: the listener silences the loops already going too
        AudioListener.Volume = mute ? 0 : 1;
    }

    private AudioSource AddSource(bool loop)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        return source;
    }

    /// <summary>Plays music, looping; the music already on the channel under that name is left as it is.</summary>
    public void PlayBGM(string bgmName, float volume = -1)
    {
        if (bgmSource.Clip is { } current && current.Name == bgmName) return;
        PlayNamed(bgmName, AssetPath.Sound.BGM(bgmName), SoundType.BGM, true, volume, 1);
    }

    public void SetBGMPitch(float value) => bgmSource.Pitch = value;

    public void StopBGM() => StopAndClear(bgmSource);

    /// <summary>Plays an effect; unless <paramref name="canDuplicated"/>, the same effect playing elsewhere is stopped first.</summary>
    public void PlaySE(string seName, bool isLoop = false, float volume = -1, float pitch = 1, bool canDuplicated = false)
    {
        if (!canDuplicated) StopSE(seName);
        PlayNamed(seName, AssetPath.Sound.SE(seName), SoundType.SE, isLoop, volume, pitch);
    }

    /// <summary>
    /// Starts loading the named effects not in memory yet, without playing them, so that their first
    /// play starts at once instead of loading in the middle of play. A load that fails has logged
    /// its line and leaves the effect to load on its first play.
    /// </summary>
    public void PreloadSE(IEnumerable<string> seNames)
    {
        foreach (var seName in seNames)
        {
            if (audioDictionary.ContainsKey(seName) || !preloading.Add(seName)) continue;
            var name = seName;
            CatalogAssetManager.LoadAsObservable<AudioClip>(AssetPath.Sound.SE(name))
                .TakeUntil(DestroyCancellationToken)
                .Subscribe(clip => audioDictionary.TryAdd(name, clip), _ => preloading.Remove(name));
        }
    }

    /// <summary>Stops every effect channel and clears its clip.</summary>
    public void StopSE()
    {
        foreach (var source in seSourceList) StopAndClear(source);
    }

    /// <summary>Stops the first effect channel playing a clip of that name.</summary>
    public void StopSE(string seName)
    {
        foreach (var source in seSourceList)
        {
            if (!source.IsPlaying || source.Clip?.Name != seName) continue;
            StopAndClear(source);
            return;
        }
    }

    /// <summary>Plays an ambient loop; ambient sounds live beside the effects in the catalog.</summary>
    public void PlayEnvironmentalSound(string soundName, float volume = -1)
    {
        if (environmentalSoundSource.Clip is { } current && current.Name == soundName) return;
        PlayNamed(soundName, AssetPath.Sound.SE(soundName), SoundType.Environment, true, volume, 1);
    }

    public void StopEnvironmentalSound() => StopAndClear(environmentalSoundSource);

    /// <summary>Plays <paramref name="clip"/> on the channel of <paramref name="soundType"/>; nothing when no channel is free.</summary>
    public void Play(AudioClip clip, SoundType soundType, bool isLoop = false, float vol = -1, float pitch = 1)
    {
        var source = GetAudioSource(soundType);
        if (source == null) return;
        source.Clip = clip;
        source.Loop = isLoop;
        source.Volume = GetVolume(soundType, vol);
        source.Pitch = pitch;
        source.Play();
    }

    /// <summary>The source a play of <paramref name="soundType"/> would use: the music, a free effect or the ambient channel.</summary>
    public AudioSource? GetAudioSource(SoundType soundType) => soundType switch
    {
        SoundType.BGM => bgmSource,
        SoundType.SE => GetNotPlayingSESource(),
        SoundType.Environment => environmentalSoundSource,
        _ => null,
    };

    /// <summary>The effective volume: master (times <paramref name="vol"/> unless it is -1) times the channel's volume; 0 when muted.</summary>
    public float GetVolume(SoundType soundType, float vol = -1)
    {
        if (soundVolume.IsMute) return 0;
        var volume = vol == -1 ? soundVolume.MasterVolume : soundVolume.MasterVolume * vol;
        return soundType switch
        {
            SoundType.BGM => volume * soundVolume.BGMVolume,
            SoundType.SE => volume * soundVolume.SEVolume,
            SoundType.Environment => volume * soundVolume.EnvironmentalSoundVolume,
            _ => volume,
        };
    }

    /// <summary>The first effect channel that is not playing, or null when all are.</summary>
    public AudioSource? GetNotPlayingSESource()
    {
        foreach (var source in seSourceList)
            if (!source.IsPlaying) return source;
        return null;
    }

    private void PlayNamed(string soundName, string address, SoundType soundType, bool isLoop, float volume, float pitch)
    {
        if (audioDictionary.TryGetValue(soundName, out var cached))
        {
            Play(cached, soundType, isLoop, volume, pitch);
            return;
        }
        // a failed load has logged its line already; nothing is cached, so the next request tries again
        CatalogAssetManager.LoadAsObservable<AudioClip>(address)
            .TakeUntil(DestroyCancellationToken)
            .Subscribe(
                clip =>
                {
                    Play(clip, soundType, isLoop, volume, pitch);
                    audioDictionary.TryAdd(soundName, clip);
                },
                static _ => { });
    }

    private static void StopAndClear(AudioSource source)
    {
        source.Stop();
        source.Clip = null;
    }
}
