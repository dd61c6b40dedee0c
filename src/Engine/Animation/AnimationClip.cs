namespace Engine.Animation;

/// <summary>
/// Named curves that drive properties of an object and its descendants over time, with events at
/// normalized times. An animator state plays it; the state's length is the clip's.
/// </summary>
public sealed class AnimationClip(string name)
{
    private readonly List<ClipCurve> curves = [];
    private readonly List<AnimationEvent> events = [];
    private float length;

    public string Name { get; } = name;

    /// <summary>Whether states made from this clip loop by default.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; unless set, the time of the latest key of any curve.</summary>
    public float Length
    {
        get
        {
            if (length > 0) return length;
            var end = 0f;
            foreach (var c in curves) end = MathF.Max(end, c.Curve.EndTime);
            return end;
        }
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A clip's length must be a positive number of seconds.");
            length = value;
        }
    }

    public IReadOnlyList<ClipCurve> Curves => curves;

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Sets the curve that drives <paramref name="property"/> at <paramref name="path"/>, replacing an earlier one.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        for (var i = 0; i < curves.Count; i++)
        {
            if (curves[i].Path != path || curves[i].Property != property) continue;
            curves[i] = new ClipCurve(path, property, curve);
            return this;
        }
        curves.Add(new ClipCurve(path, property, curve));
        return this;
    }

    /// <summary>Adds an event at a normalized time of the clip (0 = start, 1 = end).</summary>
    public AnimationClip AddEvent(float normalizedTime, string functionName)
    {
        events.Add(AnimatorState.CheckEvent(normalizedTime, functionName));
        return this;
    }

    public override string ToString() => Name;
}
