namespace Zandor;

/// <summary>
/// The game's sound effects. A member's name is the effect's name and the last part of its
/// catalog address ("Sound/SE/Goal"), so the names are data.
/// </summary>
public enum SE
{
    /// <summary>The character drops into a falling obstacle's dead area.</summary>
    Fall = 0,

    /// <summary>The character touches the goal.</summary>
    Goal = 1,

    /// <summary>The character picks up an item of its own material.</summary>
    ItemGet = 2,

    /// <summary>The metal character breaks a wall.</summary>
    Metal_break_wall = 3,

    /// <summary>The metal character hits a door grill and is knocked back.</summary>
    Metal_hit_grill = 4,

    Select = 5,

    Slime_hit_wall = 6,

    /// <summary>A damage tick of the slime character on a water floor.</summary>
    Water_walk = 7,

    /// <summary>The slime character squeezes through a door grill, stands on a floor grill or bumps into a wall.</summary>
    Slime_through_grill = 8,
}
