using System.Text;
using Engine;
using Engine.Catalog;

namespace Zandor;

/// <summary>
/// Reference-counted loads by catalog address: every successful load counts one reference per
/// address, and the asset goes back to the catalog when the count falls to zero or on a forced release.
/// </summary>
public sealed class CatalogAssetLoader : SingletonClass<CatalogAssetLoader>
{
    internal readonly Dictionary<string, object> loadedDict = [];
    internal readonly Dictionary<string, int> referenceCounterDict = [];

    /// <summary>Loads an asset, or the template of a component type and its component of that type.</summary>
    public async Task<T> LoadAsset<T>(string resourceName, CancellationToken token) where T : class
    {
        // the maps are main-thread state: a call from elsewhere continues there
        if (SynchronizationContext.Current is not MainThreadContext) await Awaitable.MainThreadAsync();
        T result;
        if (typeof(Component).IsAssignableFrom(typeof(T)))
        {
            var template = await AssetCatalog.LoadAssetAsync<Template>(resourceName, token);
            result = template.GetComponent<T>()
                ?? throw new CatalogException(resourceName, $"the template has no {typeof(T).Name} component.");
            loadedDict.TryAdd(resourceName, template);
        }
        else
        {
            result = await AssetCatalog.LoadAssetAsync<T>(resourceName, token);
            loadedDict.TryAdd(resourceName, result);
        }
        IncrementReferenceCount(resourceName);
        return result;
    }

    /// <summary>Loads for as long as <paramref name="lifeObj"/> lives: its destruction cancels the load.</summary>
    public Task<T> LoadAsset<T>(SceneObject lifeObj, string resourceName) where T : class =>
        LoadAsset<T>(resourceName, lifeObj.Transform.DestroyCancellationToken);

    public void Release(string resourceName, bool isForceRelease = false)
    {
        if (!isForceRelease)
        {
            if (!referenceCounterDict.TryGetValue(resourceName, out var count)) return;
            referenceCounterDict[resourceName] = --count;
            if (count > 0) return;
        }
        if (loadedDict.Remove(resourceName, out var asset)) AssetCatalog.Release(asset);
    }

    public void ReleaseAll()
    {
        foreach (var asset in loadedDict.Values) AssetCatalog.Release(asset);
        loadedDict.Clear();
        referenceCounterDict.Clear();
    }

    public void IncrementReferenceCount(string resourceName) =>
        referenceCounterDict[resourceName] = referenceCounterDict.GetValueOrDefault(resourceName) + 1;

    public string GetDebugLogs()
    {
        var text = new StringBuilder("[LoadedData]\n");
        foreach (var address in loadedDict.Keys) text.Append(address).Append('\n');
        text.Append("\n[ReferenceCount]\n");
        foreach (var (address, count) in referenceCounterDict) text.AppendFormat("{0} : {1}\n", address, count);
        return text.ToString();
    }
}
