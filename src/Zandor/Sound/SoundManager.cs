using Engine;
using Engine.Audio;
using R3;

namespace Zandor;

/// <summary>
/// Plays the game's sound effects by name on a pool of effect channels. A clip not yet in memory is
/// loaded by catalog address on its first request, played when it arrives and kept for later ones.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public const int maxSourceCount = 32;

    public readonly List<AudioSource> seSourceList = [];
    public readonly Dictionary<string, AudioClip> audioDictionary = [];

    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < maxSourceCount; i++)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            seSourceList.Add(source);
        }
    }

    public void PlaySE(string seName, bool isLoop = false, float volume = -1, float pitch = 1, bool canDuplicated = false)
    {
        if (!canDuplicated) StopSE(seName);
        if (audioDictionary.TryGetValue(seName, out var clip))
        {
            Play(clip, isLoop, volume, pitch);
            return;
        }
        CatalogAssetManager.LoadAsObservable<AudioClip>(AssetPath.Sound.SE(seName))
            .Subscribe(loaded =>
            {
                Play(loaded, isLoop, volume, pitch);
                audioDictionary[seName] = loaded;
            })
            .AddTo(this);
    }

    /// <summary>Stops the first effect channel that is playing a clip called <paramref name="seName"/>.</summary>
    public void StopSE(string seName)
    {
        foreach (var source in seSourceList)
        {
            if (!source.IsPlaying || source.Clip?.Name != seName) continue;
            source.Stop();
            source.Clip = null;
            return;
        }
    }

    public AudioSource? GetNotPlayingSESource()
    {
        foreach (var source in seSourceList)
            if (!source.IsPlaying) return source;
        return null;
    }

    private void Play(AudioClip clip, bool isLoop, float volume, float pitch)
    {
        var source = GetNotPlayingSESource();
        if (source == null) return;
        source.Clip = clip;
        source.Loop = isLoop;
        source.Volume = volume < 0 ? 1 : volume;
        source.Pitch = pitch;
        source.Play();
    }
}
