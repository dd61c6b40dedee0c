using Engine.Scenes;

namespace Zandor;

/// <summary>Registers the game's scene builders with the engine.</summary>
public static class GameScenes
{
    public const string FirstScene = "Boot";

    public static void Register()
    {
        SceneManager.Register("Boot", static _ => { });
    }
}
