namespace Zandor;

/// <summary>The game's scenes; each member's name is, letter for letter, the name of its scene.</summary>
public enum SceneName
{
    /// <summary>No scene; also what a scene name that is no member parses to.</summary>
    None = 0,
    Boot = 1,
    MainGame = 2,
    MainGameUi = 3,
}
