namespace Zandor;

/// <summary>The game's sound effects; a member's name is the effect's name and the last part of its catalog address.</summary>
public enum SE
{
    Fall = 0,
    Goal = 1,
    ItemGet = 2,
    Metal_break_wall = 3,
    Metal_hit_grill = 4,
    Select = 5,
    Slime_hit_wall = 6,
    Water_walk = 7,
    Slime_through_grill = 8,
}
