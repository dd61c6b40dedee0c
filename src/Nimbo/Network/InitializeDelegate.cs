namespace Nimbo.Network;

/// <summary>Runs once on the frame after it was added to NetworkManager.InitializedEvent.</summary>
public delegate void InitializeDelegate();
