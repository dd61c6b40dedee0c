namespace Engine.Catalog;

/// <summary>One asset of the catalog: its address, its file under content/Catalog (none for templates) and its type name.</summary>
public sealed record CatalogEntry(string Address, string? File, string Type);
