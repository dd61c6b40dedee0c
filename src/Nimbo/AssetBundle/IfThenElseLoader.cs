/*
 * Routes loads by name, so two loaders look like one. A batch is split by the predicate, each part
 * goes to its own loader, and the results are merged back into the caller's order.
 */
using R3;

namespace Nimbo.AssetBundle;

/// <summary>Sends each name to one of two loaders by a predicate on the name.</summary>
public sealed class IfThenElseLoader<T>(Func<string, bool> pred, IResourceLoader<T> ifTrue, IResourceLoader<T> ifFalse) : IOptimizedResourceLoader<T>
{
    public Observable<IDisposableResource<T>?> LoadAsync(string name) => pred(name) ? ifTrue.LoadAsync(name) : ifFalse.LoadAsync(name);

    public IDisposableResource<T>? Load(string name) => pred(name) ? ifTrue.Load(name) : ifFalse.Load(name);

    public Observable<IDisposableResource<T>?[]> LoadAsync(IEnumerable<string> names)
    {
        var numbered = names.Select((name, i) => (name, i)).ToArray();
        var yes = numbered.Where(n => pred(n.name)).ToArray();
        var no = numbered.Where(n => !pred(n.name)).ToArray();
        // Zip waits for both halves, and a[k] must belong to yes[k]. For names x, y, z with only y
        // failing the predicate, yes holds indexes 0 and 2, so a[1] lands in result[2].
        return ResourceLoader.LoadAsync(ifTrue, yes.Select(n => n.name))
            .Zip(ResourceLoader.LoadAsync(ifFalse, no.Select(n => n.name)), (a, b) =>
            {
                var result = new IDisposableResource<T>?[numbered.Length];
                for (var k = 0; k < yes.Length; k++) result[yes[k].i] = a[k];
                for (var k = 0; k < no.Length; k++) result[no[k].i] = b[k];
                return result;
            });
    }
}
