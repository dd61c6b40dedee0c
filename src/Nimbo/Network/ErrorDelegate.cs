namespace Nimbo.Network;

/// <summary>A command's final error.</summary>
public delegate void ErrorDelegate(NetworkException exception);
