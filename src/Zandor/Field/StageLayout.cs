namespace Zandor;

/// <summary>A stage as read from its file: the track pieces in order from z = 0, the goal last.</summary>
public sealed record StageLayout(string FileName, string Name, IReadOnlyList<TrackPiece> Pieces)
{
    /// <summary>Where the track ends.</summary>
    public float Length => Pieces[^1].EndZ;
}
