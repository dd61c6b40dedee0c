namespace BundleBuilder;

/// <summary>One asset of a bundle: its name, its type name and its source file, relative to the description's folder.</summary>
public sealed class AssetDescription
{
    public string name = "";
    public string type = "";
    public string file = "";
}
