namespace Engine.UI;

/// <summary>
/// Where a filled image starts: a horizontal fill runs from the left unless <see cref="Right"/>, a
/// vertical fill from the bottom unless <see cref="Top"/>; a radial fill starts pointing at this side.
/// </summary>
public enum FillOrigin
{
    Bottom,
    Left,
    Top,
    Right,
}
