namespace Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>: taken on the first update
/// in which every condition holds and, with an exit time, the source state has reached it.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditions = [];
    private float exitTime;
    private float duration;
    private float offset;

    internal AnimatorStateTransition(AnimatorController controller, AnimatorState destination)
    {
        this.controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>
    /// Normalized time of the source state at which the transition may be taken. Below 1 on a looping
    /// state it is tested once per loop, as the state passes that point; otherwise from that time on.
    /// </summary>
    public float ExitTime => exitTime;

    /// <summary>Seconds the animator reports <see cref="Animator.IsInTransition"/> after taking it.</summary>
    public float Duration => duration;

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset => offset;

    /// <summary>Whether an any-state transition may restart the state it leads to (off by default, so a held bool does not restart it every frame).</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Resolved parameter indices of <see cref="Conditions"/>.</summary>
    internal int[] ParameterIndices { get; private set; } = [];

    /// <summary>Adds a condition: a trigger is set or a bool is true.</summary>
    public AnimatorStateTransition When(string parameter) => When(parameter, AnimatorConditionMode.If);

    /// <summary>Adds a condition: a bool is false.</summary>
    public AnimatorStateTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        controller.ThrowIfSealed();
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorStateTransition WithExitTime(float normalizedTime)
    {
        controller.ThrowIfSealed();
        if (!(normalizedTime >= 0) || !float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An exit time is a normalized time of 0 or more.");
        HasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        controller.ThrowIfSealed();
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A transition duration is 0 seconds or more.");
        duration = seconds;
        return this;
    }

    public AnimatorStateTransition WithOffset(float normalizedTime)
    {
        controller.ThrowIfSealed();
        if (!(normalizedTime >= 0) || !float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An offset is a normalized time of 0 or more.");
        offset = normalizedTime;
        return this;
    }

    public AnimatorStateTransition AllowTransitionToSelf()
    {
        controller.ThrowIfSealed();
        CanTransitionToSelf = true;
        return this;
    }

    /// <summary>Checks the conditions against the controller's parameters and keeps their indices.</summary>
    internal void Resolve(string from)
    {
        if (conditions.Count == 0 && !HasExitTime)
            throw new InvalidOperationException($"The transition from {from} to '{Destination.Name}' has neither a condition nor an exit time.");
        var indices = new int[conditions.Count];
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var index = controller.IndexOfParameter(c.Parameter);
            if (index < 0) throw new InvalidOperationException($"The transition from {from} to '{Destination.Name}' tests '{c.Parameter}', which is not a parameter of the controller.");
            var type = controller.Parameters[index].Type;
            var fits = c.Mode switch
            {
                AnimatorConditionMode.If => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                AnimatorConditionMode.IfNot => type == AnimatorControllerParameterType.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                _ => type == AnimatorControllerParameterType.Int,
            };
            if (!fits) throw new InvalidOperationException($"The transition from {from} to '{Destination.Name}' tests {type} parameter '{c.Parameter}' with {c.Mode}.");
            indices[i] = index;
        }
        ParameterIndices = indices;
    }
}
