namespace Engine.Catalog;

/// <summary>A catalog load that could not be done: unknown address, wrong type, unreadable file.</summary>
public sealed class CatalogException(string address, string message, Exception? inner = null)
    : Exception($"Catalog asset \"{address}\": {message}", inner)
{
    public string Address { get; } = address;
}
