namespace BundleBuilder;

/// <summary>The JSON description of a bundle set: where it goes, for which platforms, and its bundles.</summary>
public sealed class BundleSetDescription
{
    public string folderName = "AssetBundles";
    public string version = "1.0.0";
    public List<string> platforms = [];
    public string filenameExtension = "";
    public string customManifestExtension = "";
    public List<BundleDescription> bundles = [];
}
