/*
 * Fixes one address at construction, given whole or formatted from a family's pattern and its
 * number. Loading and releasing both go through the shared loader's count for that address, so
 * commands with equal addresses share one count and each successful load needs its own release.
 */
using System.Globalization;
using Engine;

namespace Zandor;

/// <summary>Names one catalog asset and loads or releases it through the counted loader.</summary>
public sealed class ResourceCommand<T> where T : class
{
    private readonly string resourceName;

    public ResourceCommand(string resourceName) => this.resourceName = resourceName;

    public ResourceCommand(ResourceType type, params object[] args) =>
        resourceName = string.Format(CultureInfo.InvariantCulture, Pattern(type), args);

    public string ResourceName => resourceName;

    public Task<T> Load(SceneObject lifeObj) => CatalogAssetLoader.Instance.LoadAsset<T>(lifeObj, ResourceName);

    public void Release(bool isForceRelease = false) => CatalogAssetLoader.Instance.Release(ResourceName, isForceRelease);

    /// <summary>
    /// Worker with 7 gives "Prefabs/Workers/Worker07", Crystal with 7 gives
    /// "Prefabs/Crystals/Crystal007".
    /// </summary>
    private static string Pattern(ResourceType type) => type switch
    {
        ResourceType.Worker => "Prefabs/Workers/Worker{0:D2}",
        ResourceType.WorkerBase => "Prefabs/WorkerBases/WorkerBase{0:D2}",
        ResourceType.Crystal => "Prefabs/Crystals/Crystal{0:D3}",
        ResourceType.World => "Prefabs/Worlds/World{0:D3}",
        _ => "",
    };
}
