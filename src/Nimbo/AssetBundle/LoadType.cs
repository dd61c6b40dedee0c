namespace Nimbo.AssetBundle;

/// <summary>Where the asset loader takes bundles from.</summary>
public enum LoadType
{
    Network = 0,
    StreamingAssets = 1,
    ResourcesLoad = 2,
}
