namespace ApiServer.Store;

/// <summary>A store that cannot be opened or used, with one line that names the problem.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
