namespace Zandor;

/// <summary>What a stretch of track is; the names in stage files are these in lower case.</summary>
public enum TrackPieceKind
{
    /// <summary>Plain floor.</summary>
    Floor,
    /// <summary>A brick wall: metal breaks it, slime bounces off.</summary>
    Wall,
    /// <summary>A glass floor over a hole: metal cracks and breaks it.</summary>
    Glass,
    /// <summary>A floor grill over a hole: slime seeps through it.</summary>
    Grill,
    /// <summary>A water floor: slime melts in it.</summary>
    Water,
    /// <summary>A door grill: slime squeezes through, metal is knocked back.</summary>
    Door,
    /// <summary>The goal arch on the last stretch.</summary>
    Goal,
}
