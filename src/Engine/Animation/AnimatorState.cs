namespace Engine.Animation;

/// <summary>
/// A state of a controller: a clip, or just a length in seconds, played once or looping at a
/// speed, with events at normalized times and transitions out of it.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorStateTransition> transitions = [];
    private readonly List<AnimationEvent> events = [];
    private readonly float length;
    private float speed = 1f;
    private bool loop;

    internal AnimatorState(AnimatorController controller, int index, string name, float length, bool loop, AnimationClip? clip)
    {
        this.controller = controller;
        Index = index;
        Name = name;
        this.length = length;
        this.loop = loop;
        Clip = clip;
    }

    public string Name { get; }

    internal int Index { get; }

    /// <summary>The clip it plays, or null for a state that only keeps time.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Seconds of one pass at speed 1: the clip's length, or the length it was made with.</summary>
    public float Length => Clip?.Length ?? length;

    public bool Loop
    {
        get => loop;
        set
        {
            controller.ThrowIfSealed();
            loop = value;
        }
    }

    /// <summary>Playback rate; multiplied by the animator's own speed.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            controller.ThrowIfSealed();
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A state's speed is a finite number of 0 or more.");
            speed = value;
        }
    }

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Adds a transition to <paramref name="destination"/>; give it conditions or an exit time.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        controller.ThrowIfSealed();
        var transition = new AnimatorStateTransition(controller, controller.Own(destination));
        transitions.Add(transition);
        return transition;
    }

    /// <summary>Calls <paramref name="functionName"/> on the animator's object each time the state passes <paramref name="normalizedTime"/>.</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName)
    {
        controller.ThrowIfSealed();
        events.Add(CheckEvent(normalizedTime, functionName));
        return this;
    }

    internal static AnimationEvent CheckEvent(float normalizedTime, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!(normalizedTime >= 0 && normalizedTime <= 1)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An event's time is a normalized time from 0 to 1.");
        return new AnimationEvent(normalizedTime, functionName);
    }

    internal void Resolve()
    {
        if (!(Length > 0)) throw new InvalidOperationException($"State '{Name}' has no length: give it a clip with keys or a length in seconds.");
        foreach (var t in transitions) t.Resolve($"'{Name}'");
    }

    public override string ToString() => Name;
}
