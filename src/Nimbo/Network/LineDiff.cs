namespace Nimbo.Network;

/// <summary>One piece of a line diff: consecutive whole lines, each ending in a line break.</summary>
public readonly record struct LineDiff(DiffOperation Operation, string Text);
