namespace Zandor;

/// <summary>The game's audio channels; one instance, made by the game manager and kept across scene loads.</summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
}
