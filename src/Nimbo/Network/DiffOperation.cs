namespace Nimbo.Network;

/// <summary>What a piece of a line diff does to the first text.</summary>
public enum DiffOperation
{
    Delete,
    Insert,
    Equal,
}
