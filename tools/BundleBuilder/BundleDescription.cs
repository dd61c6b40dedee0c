namespace BundleBuilder;

/// <summary>One bundle of the description: its lower-case name, dependencies, assets, templates and scenes.</summary>
public sealed class BundleDescription
{
    public string name = "";
    public List<string> dependencies = [];
    public List<AssetDescription> assets = [];
    public List<string> templates = [];
    public List<string> scenes = [];
    public bool byPlatform;
}
