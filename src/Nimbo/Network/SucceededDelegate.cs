namespace Nimbo.Network;

/// <summary>A command's success.</summary>
public delegate void SucceededDelegate();
