using Engine;

namespace Nimbo.AssetBundle;

public sealed partial class CustomAssetBundleManifest
{
    /// <summary>The record of one bundle.</summary>
    public sealed class Info
    {
        /// <summary>An empty record, filled by the reader.</summary>
        public Info()
        {
        }

        /// <summary>A record as the build tool adds it; <see cref="FileNameHash"/> stays zero.</summary>
        public Info(string[] dependencies, Hash128 hash, long fileSize, bool byPlatform)
        {
            Dependencies = dependencies;
            Hash = hash;
            FileSize = fileSize;
            ByPlatform = byPlatform;
        }

        /// <summary>The bundles this one directly depends on, in stored order.</summary>
        public string[] Dependencies { get; set; } = [];

        /// <summary>The content hash, which versions the bundle in the platform's cache.</summary>
        public Hash128 Hash { get; set; }

        /// <summary>The hash of the bundle's name, computed when a manifest is read.</summary>
        public Hash128 FileNameHash { get; set; }

        public long FileSize { get; set; }

        /// <summary>The build tool's by-platform flag; stored and returned, not interpreted at run time.</summary>
        public bool ByPlatform { get; set; }
    }
}
