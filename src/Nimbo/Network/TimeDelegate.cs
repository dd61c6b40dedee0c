namespace Nimbo.Network;

/// <summary>The server time of a success.</summary>
public delegate void TimeDelegate(long serverTime);
