using Engine.Scenes;

namespace Zandor;

/// <summary>Registers the game's scene builders with the engine.</summary>
public static class GameScenes
{
    public const string FirstScene = "Boot";

    public static void Register()
    {
        // the stage files are read and checked here, so a broken one stops the start with its name
        StageLibrary.Load();
        SceneManager.Register("Boot", static _ => { });
    }
}
