using R3;

namespace Nimbo.AssetBundle;

/// <summary>Loads from a folder of the resources folder; disposing a handle unloads that one asset.</summary>
public sealed class ResourcesDirLoader<T> : IResourceLoader<T> where T : class
{
    private readonly string rootDir;

    public ResourcesDirLoader(string rootDir) => this.rootDir = rootDir ?? throw new ArgumentNullException(nameof(rootDir));

    public Observable<IDisposableResource<T>?> LoadAsync(string name)
    {
        var path = PathOf(name);
        return Observable.FromAsync(async _ =>
            {
                try { return CreateDiposableAsset(await Engine.Resources.LoadAssetAsync<T>(path)); }
                catch (Exception e)
                {
                    Engine.Debug.LogWarning($"Loading the resource {path} failed: {e.Message}");
                    throw;
                }
            })
            .Replay(1).RefCount();
    }

    public IDisposableResource<T>? Load(string name) => CreateDiposableAsset(Engine.Resources.LoadAsset<T>(PathOf(name)));

    public static IDisposableResource<T>? CreateDiposableAsset(T? asset) =>
        asset == null ? null : DisposableResource.Create(Disposable.Create(() => Engine.Resources.UnloadAsset(asset)), asset);

    /// <summary>The root and the name joined as a file path; a rooted name stands alone (the resources folder refuses it later).</summary>
    private string PathOf(string name)
    {
        if (Path.IsPathRooted(name) || rootDir.Length == 0) return name;
        return rootDir.EndsWith('/') ? rootDir + name : rootDir + "/" + name;
    }
}
