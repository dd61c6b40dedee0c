namespace Nimbo.AssetBundle;

/// <summary>Loads a named resource at once, as a handle whose disposal gives it back; none when there is no such resource.</summary>
public interface ISyncResourceLoader<T>
{
    IDisposableResource<T>? Load(string name);
}
