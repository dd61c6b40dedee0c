namespace Zandor;

public enum GameState
{
    /// <summary>The stage is loaded and waits for the start button; the character stands still.</summary>
    Title = 0,

    /// <summary>The character walks forward and the player changes its material.</summary>
    InGame = 1,

    /// <summary>The character fell through the floor.</summary>
    Fall = 2,

    /// <summary>The slime character's health ran out on water.</summary>
    Melt = 3,

    /// <summary>The character reached the goal.</summary>
    Clear = 4,
}
