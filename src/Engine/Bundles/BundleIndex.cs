namespace Engine.Bundles;

/// <summary>The index entry of a bundle file: its name, its assets and the names of the scenes it carries.</summary>
internal sealed class BundleIndex
{
    public const string EntryName = "index.json";

    public string name = "";
    public List<BundleIndexAsset> assets = [];
    public List<string> scenes = [];
}
