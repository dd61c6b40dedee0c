namespace Nimbo.Network;

/// <summary>A command whose answer reports a resource version that differs from the client's.</summary>
public delegate void ResourceVersionDelegate(NetworkException exception);
