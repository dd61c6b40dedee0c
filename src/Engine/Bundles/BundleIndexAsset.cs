namespace Engine.Bundles;

/// <summary>One asset of a bundle's index: its name, its type name and the zip entry holding its bytes (none for templates).</summary>
internal sealed class BundleIndexAsset
{
    public string name = "";
    public string type = "";
    public string? entry = null;
}
