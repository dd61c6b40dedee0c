namespace Engine.Animation;

/// <summary>A clip's curves resolved to setters on one animated object, made once per animator and clip.</summary>
internal sealed class ClipBinding
{
    private readonly AnimationCurve[] curves;
    private readonly Action<float>?[] setters;
    private readonly List<EulerTarget> eulers = [];
    private readonly Dictionary<Transform, EulerTarget> eulerByTransform = [];

    public ClipBinding(AnimationClip clip, SceneObject root)
    {
        var count = clip.Curves.Count;
        curves = new AnimationCurve[count];
        setters = new Action<float>?[count];
        for (var i = 0; i < count; i++)
        {
            var c = clip.Curves[i];
            curves[i] = c.Curve;
            var target = c.Path.Length == 0 ? root.Transform : root.Transform.Find(c.Path);
            setters[i] = target == null ? null : c.Property.Bind(target.SceneObject, this);
            if (setters[i] == null)
                Debug.LogWarning($"Clip '{clip.Name}' on '{root.Name}': nothing to animate for {c.Property} at '{c.Path}'.");
        }
    }

    /// <summary>The shared Euler angle set of <paramref name="transform"/>, created on first request.</summary>
    public EulerTarget EulerOf(Transform transform)
    {
        if (!eulerByTransform.TryGetValue(transform, out var euler))
        {
            euler = new EulerTarget(transform);
            eulerByTransform.Add(transform, euler);
            eulers.Add(euler);
        }
        return euler;
    }

    /// <summary>Sets every bound property to its curve's value at <paramref name="time"/> seconds.</summary>
    public void Sample(float time)
    {
        for (var i = 0; i < setters.Length; i++) setters[i]?.Invoke(curves[i].Evaluate(time));
        for (var i = 0; i < eulers.Count; i++) eulers[i].Apply();
    }
}
