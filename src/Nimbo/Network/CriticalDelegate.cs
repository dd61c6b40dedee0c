namespace Nimbo.Network;

/// <summary>A command dropped because a critical failure interrupted the queue.</summary>
public delegate void CriticalDelegate();
