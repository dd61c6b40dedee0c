using System.Numerics;
using Engine;

namespace Nimbo;

/// <summary>
/// A pool of clones of a template component <typeparamref name="T"/> (the deriving class itself).
/// The component on the template keeps the pool; each clone points back to it through
/// <c>origin</c>. Clones are made in advance with <see cref="Load(Transform?, int, bool)"/>, handed
/// out by <see cref="GetInstance()"/> (a free one, or a new one) and taken back, deactivated, by
/// <see cref="Release(T)"/>.
/// </summary>
public abstract class PreloadTemplate<T> : Component where T : PreloadTemplate<T>
{
    protected T? origin;
    protected List<TemplateStatus> loadedLists = [];
    protected Transform? parentObj;

    /// <summary>The template this clone was made from; null on the template itself.</summary>
    public T? Origin => origin;

    /// <summary>The pool, in creation order (kept on the template).</summary>
    public IReadOnlyList<TemplateStatus> LoadedLists => loadedLists;

    public void Load(Transform? parent, int count, bool isUsing = false)
    {
        for (var i = 0; i < count; i++)
        {
            var clone = CloneTemplate();
            clone.Transform.SetParent(parent, worldPositionStays: true);
            loadedLists.Add(new TemplateStatus(clone, isUsing));
        }
        parentObj = parent;
    }

    public void Load(int count, bool isUsing = false) => Load(null, count, isUsing);

    public void SetParentObj(Transform? parent) => parentObj = parent;

    public T GetInstance()
    {
        for (var i = 0; i < loadedLists.Count; i++)
        {
            var entry = loadedLists[i];
            if (entry.isUsing) continue;
            if (entry.clone.IsDestroyed)
            {
                loadedLists.RemoveAt(i);
                i = -1; // start again, as the pool has changed
                continue;
            }
            entry.clone.SceneObject.SetActive(true);
            entry.isUsing = true;
            return entry.clone;
        }
        var created = CloneTemplate();
        created.SceneObject.Name = $"{typeof(T).FullName}({loadedLists.Count})";
        loadedLists.Add(new TemplateStatus(created, true));
        return created;
    }

    public T GetInstance(Vector3 position, Quaternion rotation)
    {
        var clone = GetInstance();
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        return clone;
    }

    public T GetInstance(Transform parent, bool worldPositionStay = false)
    {
        var clone = GetInstance();
        clone.Transform.SetParent(parent, worldPositionStay);
        return clone;
    }

    /// <summary>Gives this clone back to its template; on the template it does nothing.</summary>
    public virtual void Release()
    {
        if (origin != null) origin.Release((T)this);
    }

    /// <summary>Gives a clone back: put under the pool's parent (or the scene root), deactivated and free. A clone not in the pool is left alone.</summary>
    public void Release(T clone)
    {
        if (origin != null)
        {
            origin.Release(clone);
            return;
        }
        foreach (var entry in loadedLists)
        {
            if (entry.clone != clone) continue;
            clone.Transform.SetParent(parentObj, worldPositionStays: true);
            clone.SceneObject.SetActive(false);
            entry.isUsing = false;
            return;
        }
    }

    /// <summary>Destroys every pooled clone that still exists and empties the pool.</summary>
    public void UnloadAll()
    {
        foreach (var entry in loadedLists) entry.Unload();
        loadedLists.Clear();
    }

    private T CloneTemplate()
    {
        var clone = SceneObject.Instantiate((T)this);
        clone.origin = (T)this;
        clone.loadedLists = []; // the pool stays on the template
        return clone;
    }

    /// <summary>One pooled clone and whether it is handed out.</summary>
    public sealed class TemplateStatus
    {
        public T clone;
        public bool isUsing;

        public TemplateStatus(T clone, bool isUsing)
        {
            this.clone = clone;
            this.isUsing = isUsing;
            clone.SceneObject.SetActive(isUsing);
        }

        public void Unload()
        {
            if (!clone.IsDestroyed) SceneObject.Destroy(clone.SceneObject);
        }
    }
}
