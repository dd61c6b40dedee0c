namespace Zandor;

/// <summary>One stretch of a stage's track, from <see cref="StartZ"/> for <see cref="Length"/> along z, with the items on it.</summary>
public sealed record TrackPiece(TrackPieceKind Kind, float StartZ, float Length, IReadOnlyList<StageItem> Items)
{
    public float EndZ => StartZ + Length;
}
