using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, local to its parent. The world is
/// left-handed like the game was authored in: +X right, +Y up, +Z forward. Euler angles are in
/// degrees and apply Z, then X, then Y.
/// </summary>
/// <remarks>
/// The world pose (matrix, position, rotation, scale) is computed when first read after a change
/// of this transform or one above it, and kept until the next: a change marks this transform and
/// everything below it stale, so reading an unchanged pose costs nothing.
/// </remarks>
public sealed class Transform : Component
{
    private static long poses;

    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // the world pose as of the last read; stale (and every transform below stale too) after a change
    private bool stale = true;
    private bool hasInverse;
    private bool invertible;
    private long pose;
    private Matrix4x4 localToWorld;
    private Matrix4x4 worldToLocal;
    private Vector3 position;
    private Quaternion rotation;
    private Vector3 lossyScale;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform Root => Parent == null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (normalized == localRotation) return;
            localRotation = normalized;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            Changed();
        }
    }

    /// <summary>
    /// A number that changes whenever the world pose may have changed (this transform's or one
    /// above it): equal numbers from two reads mean the pose has not moved in between.
    /// </summary>
    internal long WorldPoseStamp
    {
        get
        {
            Refresh();
            return pose;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return position;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return rotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, LocalToWorldMatrix)</c> gives the world point.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            RefreshInverse();
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        if (RefreshInverse()) return Vector3.Transform(point, worldToLocal);
        // scaled to zero on some axis (as mid scale-in): undo the rotation and the scale that is left
        var scale = LossyScale;
        var p = Vector3.Transform(point - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(p.X, scale.X), Div(p.Y, scale.Y), Div(p.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => Forward = worldPoint - Position;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for a root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        var worldPosition = Position;
        var worldRotation = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        Parent = parent;
        Changed();
        if (parent != null)
        {
            parent.children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);
        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        if (wasActive != SceneObject.ActiveInHierarchy) Runtime.RefreshActiveState(SceneObject);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Marks the world pose of this transform and of everything below it stale.</summary>
    private void Changed()
    {
        // a stale transform has only stale ones below it: refreshing always starts at the top
        if (stale) return;
        stale = true;
        for (var i = 0; i < children.Count; i++) children[i].Changed();
    }

    /// <summary>Brings the world pose up to date, the parent's first.</summary>
    private void Refresh()
    {
        if (!stale) return;
        if (Parent == null)
        {
            localToWorld = LocalMatrix;
            position = localPosition;
            rotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            Parent.Refresh();
            localToWorld = LocalMatrix * Parent.localToWorld;
            position = Vector3.Transform(localPosition, Parent.localToWorld);
            rotation = Quaternion.Normalize(Parent.rotation * localRotation);
            lossyScale = Parent.lossyScale * localScale;
        }
        hasInverse = false;
        pose = ++poses;
        stale = false;
    }

    /// <summary>Brings the inverse of the world matrix up to date; false when the matrix has none (a zero scale).</summary>
    private bool RefreshInverse()
    {
        Refresh();
        if (!hasInverse)
        {
            invertible = Matrix4x4.Invert(localToWorld, out worldToLocal);
            hasInverse = true;
        }
        return invertible;
    }

    public int GetSiblingIndex() => Parent == null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { SceneObject.Scene?.SetRootIndex(SceneObject, index); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name; a path such as "Body/Head" walks down level by level.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        Parent = null;
        Changed();
    }
}
