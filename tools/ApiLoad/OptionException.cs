namespace ApiLoad;

/// <summary>A command line the load generator does not understand; the message names the problem.</summary>
internal sealed class OptionException(string message) : Exception(message);
