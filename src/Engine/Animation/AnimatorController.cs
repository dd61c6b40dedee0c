namespace Engine.Animation;

/// <summary>
/// The data of an animator's state machine: parameters, states, the default state the animator
/// starts in, and transitions from states or from any state. Build it, then give it to animators;
/// from then on it is fixed, and several animators may share it.
/// </summary>
public sealed class AnimatorController(string name = "Controller")
{
    private readonly List<AnimatorControllerParameter> parameters = [];
    private readonly Dictionary<string, int> parameterIndex = [];
    private readonly List<AnimatorState> states = [];
    private readonly Dictionary<string, AnimatorState> stateByName = [];
    private readonly List<AnimatorStateTransition> anyStateTransitions = [];
    private AnimatorState? defaultState;

    public string Name { get; } = name;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions tested from whatever state is current, before the current state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state an animator enters when it gets this controller; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            ThrowIfSealed();
            defaultState = value == null ? null : Own(value);
        }
    }

    /// <summary>True once an animator uses it; a sealed controller cannot change.</summary>
    public bool IsSealed { get; private set; }

    /// <summary>Adds a state that only keeps time: <paramref name="length"/> seconds a pass.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = false)
    {
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), "A state's length is a positive number of seconds.");
        return Add(name, length, loop, null);
    }

    /// <summary>Adds a state that plays <paramref name="clip"/>, looping if the clip does.</summary>
    public AnimatorState AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Add(name, 0, clip.Loop, clip);
    }

    private AnimatorState Add(string name, float length, bool loop, AnimationClip? clip)
    {
        ThrowIfSealed();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, states.Count, name, length, loop, clip);
        states.Add(state);
        stateByName.Add(name, state);
        defaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ThrowIfSealed();
        var transition = new AnimatorStateTransition(this, Own(destination));
        anyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorControllerParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorControllerParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorControllerParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger, 0);

    private AnimatorController AddParameter(string name, AnimatorControllerParameterType type, double defaultValue)
    {
        ThrowIfSealed();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        parameterIndex.Add(name, parameters.Count);
        parameters.Add(new AnimatorControllerParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorState? FindState(string name) => stateByName.GetValueOrDefault(name);

    /// <summary>Index of the parameter called <paramref name="name"/>, or -1.</summary>
    public int IndexOfParameter(string name) => parameterIndex.GetValueOrDefault(name, -1);

    internal AnimatorState Own(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Index >= states.Count || states[state.Index] != state)
            throw new ArgumentException($"State '{state.Name}' belongs to another controller.", nameof(state));
        return state;
    }

    internal void ThrowIfSealed()
    {
        if (IsSealed) throw new InvalidOperationException($"Controller '{Name}' is in use by an animator and can no longer change.");
    }

    /// <summary>Validates the whole machine once, before the first animator runs it.</summary>
    internal void Seal()
    {
        if (IsSealed) return;
        if (defaultState == null) throw new InvalidOperationException($"Controller '{Name}' has no states.");
        foreach (var s in states) s.Resolve();
        foreach (var t in anyStateTransitions) t.Resolve("any state");
        IsSealed = true;
    }

    public override string ToString() => Name;
}
