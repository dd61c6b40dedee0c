namespace Nimbo.AssetBundle;

/// <summary>Work that waits until a loader holds its manifest.</summary>
public delegate void ManifestLoadedDelegate();
