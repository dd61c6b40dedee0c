using System.Collections.Concurrent;
using System.Reflection;
using R3;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps the current state's time in game
/// seconds (scaled by <see cref="Speed"/> and the state's speed), samples its clip, fires its events
/// and takes transitions when their conditions hold. Updated by the engine once per frame after the
/// components' updates. Disabling the object keeps the state and parameters where they are.
/// </summary>
/// <remarks>
/// An event calls the parameterless method of its name on every component of the object that has
/// one (disabled components included), once each time the state passes the event's time.
/// </remarks>
public sealed class Animator : Component
{
    // within this many seconds of a pass boundary the time snaps onto it, so frame sums such as
    // 30 × 1/60 s reach the end of a 0.5 s state on exactly the thirtieth frame
    private const double SnapSeconds = 1e-5;

    private static readonly List<Animator> active = [];
    private static readonly List<Animator> stepping = [];
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component>?> receivers = new();
    private static readonly MethodInfo makeReceiver = typeof(Animator).GetMethod(nameof(MakeReceiver), BindingFlags.NonPublic | BindingFlags.Static)!;

    private AnimatorController? controller;
    private double[] values = [];
    private AnimatorState? current;
    private double time;
    private bool fresh;
    private int entries;
    private double transitionLeft;
    private float speed = 1f;
    private ClipBinding? binding;
    private Dictionary<AnimationClip, ClipBinding>? bindings;
    private HashSet<string>? unanswered;
    private Subject<string>? entered;
    private Subject<string>? exited;

    /// <summary>The state machine to run. Setting it resets the parameters and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (value == controller) return;
            value?.Seal();
            controller = value;
            Rebind();
        }
    }

    /// <summary>Playback rate of every state, multiplied by each state's own speed.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "An animator's speed is a finite number of 0 or more.");
            speed = value;
        }
    }

    /// <summary>Has a controller and a current state, and runs (enabled on an active object).</summary>
    public bool IsInitialized => current != null && IsActiveAndEnabled;

    /// <summary>True for the duration of the transition last taken.</summary>
    public bool IsInTransition => transitionLeft > 0;

    public AnimatorStateInfo CurrentStateInfo => current == null ? default : new AnimatorStateInfo(current, (float)NormalizedTime);

    /// <summary>Emits the name of each state as it becomes current; completes when the animator is destroyed.</summary>
    public Observable<string> StateEntered => IsDestroyed ? Observable.Empty<string>() : entered ??= new Subject<string>();

    /// <summary>Emits the name of each state as it stops being current; completes when the animator is destroyed.</summary>
    public Observable<string> StateExited => IsDestroyed ? Observable.Empty<string>() : exited ??= new Subject<string>();

    private double NormalizedTime => current == null ? 0 : time / current.Length;

    /// <summary>Puts the parameters back to their defaults and enters the controller's default state.</summary>
    public void Rebind()
    {
        current = null;
        transitionLeft = 0;
        binding = null;
        bindings = null;
        if (controller == null)
        {
            values = [];
            return;
        }
        var parameters = controller.Parameters;
        values = new double[parameters.Count];
        for (var i = 0; i < values.Length; i++) values[i] = parameters[i].DefaultValue;
        Enter(controller.DefaultState!, 0, 0);
    }

    /// <summary>Makes <paramref name="stateName"/> current at once, from <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Enter(StateNamed(stateName), normalizedTime, 0);

    /// <summary>Makes <paramref name="stateName"/> current at once and reports a transition for <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds) => Enter(StateNamed(stateName), 0, MathF.Max(0, durationSeconds));

    private AnimatorState StateNamed(string stateName)
    {
        if (controller == null) throw new InvalidOperationException($"The animator on '{Name}' has no controller.");
        return controller.FindState(stateName) ?? throw new ArgumentException($"Controller '{controller.Name}' has no state '{stateName}'.", nameof(stateName));
    }

    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0);

    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1 : 0);

    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);

    /// <summary>A bool, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0;

    public float GetFloat(string name) => (float)Get(name, AnimatorControllerParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);

    private void Set(string name, AnimatorControllerParameterType type, double value)
    {
        var index = Find(name, type);
        if (index >= 0) values[index] = value;
    }

    private double Get(string name, AnimatorControllerParameterType type)
    {
        var index = Find(name, type);
        return index >= 0 ? values[index] : 0;
    }

    private int Find(string name, AnimatorControllerParameterType type)
    {
        var index = controller?.IndexOfParameter(name) ?? -1;
        if (index < 0)
        {
            Debug.LogWarning($"The animator on '{Name}' has no parameter '{name}'.");
            return -1;
        }
        var actual = controller!.Parameters[index].Type;
        var fits = actual == type || (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger);
        if (fits) return index;
        Debug.LogWarning($"Parameter '{name}' of the animator on '{Name}' is a {actual}, not a {type}.");
        return -1;
    }

    /// <summary>Advances the current state by <paramref name="deltaSeconds"/> of game time.</summary>
    internal void Step(float deltaSeconds)
    {
        var state = current;
        if (state == null) return;
        var serial = entries;
        var length = (double)state.Length;
        var from = time / length;
        time += deltaSeconds * speed * state.Speed;
        var pass = Math.Round(time / length);
        if (Math.Abs(time - pass * length) < SnapSeconds) time = pass * length;
        var to = time / length;
        var first = fresh;
        fresh = false;
        if (transitionLeft > 0)
        {
            transitionLeft -= deltaSeconds;
            if (transitionLeft < SnapSeconds) transitionLeft = 0;
        }

        Sample();
        if (!FireEvents(state.Events, from, to, first, state.Loop, serial)) return;
        if (state.Clip != null && !FireEvents(state.Clip.Events, from, to, first, state.Loop, serial)) return;
        if (!IsInTransition) TakeTransition(state, from, to, first);
    }

    private void Sample()
    {
        if (binding == null || current == null) return;
        var clipLength = (double)current.Length;
        var clipTime = current.Loop ? time % clipLength : Math.Min(time, clipLength);
        binding.Sample((float)clipTime);
    }

    /// <summary>Fires the events passed between <paramref name="from"/> and <paramref name="to"/>; false once an event changed the state.</summary>
    private bool FireEvents(IReadOnlyList<AnimationEvent> events, double from, double to, bool first, bool loop, int serial)
    {
        if (events.Count == 0 || to < from) return true;
        var lastPass = loop ? Math.Floor(to) : 0;
        for (var pass = loop ? Math.Floor(from) : 0; pass <= lastPass; pass++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = pass + events[i].NormalizedTime;
                if (at > to || at < from || (at == from && !first)) continue;
                Dispatch(events[i].FunctionName);
                if (serial != entries || IsDestroyed) return false;
            }
        }
        return true;
    }

    private void Dispatch(string functionName)
    {
        var components = SceneObject.components;
        var answered = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var receiver = receivers.GetOrAdd((c.GetType(), functionName), FindReceiver);
            if (receiver == null) continue;
            answered = true;
            try { receiver(c); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
        if (!answered && (unanswered ??= []).Add(functionName))
            Debug.LogWarning($"Animation event '{functionName}' on '{Name}' has no receiver: no component there has a parameterless method of that name.");
    }

    private static Action<Component>? FindReceiver((Type Type, string Name) key)
    {
        for (var t = key.Type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method == null || method.ReturnType != typeof(void) || method.ContainsGenericParameters) continue;
            return (Action<Component>)makeReceiver.MakeGenericMethod(t).Invoke(null, [method])!;
        }
        return null;
    }

    private static Action<Component> MakeReceiver<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    private void TakeTransition(AnimatorState state, double from, double to, bool first)
    {
        var any = controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == state && !t.CanTransitionToSelf) continue;
            if (Passes(t, state, from, to, first)) { Take(t); return; }
        }
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Passes(own[i], state, from, to, first)) { Take(own[i]); return; }
    }

    private bool Passes(AnimatorStateTransition t, AnimatorState state, double from, double to, bool first)
    {
        if (t.HasExitTime)
        {
            double exit = t.ExitTime;
            if (state.Loop && exit < 1)
            {
                // once per loop, as the state passes the exit point
                var before = Math.Floor(from - exit);
                var crossed = Math.Floor(to - exit) > before || (first && from - exit == before);
                if (!crossed) return false;
            }
            else if (to < exit) return false;
        }
        var conditions = t.Conditions;
        var indices = t.ParameterIndices;
        for (var i = 0; i < conditions.Count; i++)
        {
            var v = values[indices[i]];
            double threshold = conditions[i].Threshold;
            var holds = conditions[i].Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > threshold,
                AnimatorConditionMode.Less => v < threshold,
                AnimatorConditionMode.Equals => v == threshold,
                _ => v != threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Take(AnimatorStateTransition t)
    {
        var indices = t.ParameterIndices;
        for (var i = 0; i < indices.Length; i++)
            if (controller!.Parameters[indices[i]].Type == AnimatorControllerParameterType.Trigger) values[indices[i]] = 0;
        Enter(t.Destination, t.Offset, t.Duration);
    }

    private void Enter(AnimatorState state, float normalizedTime, float transitionSeconds)
    {
        var serial = ++entries;
        var previous = current;
        if (previous != null)
        {
            exited?.OnNext(previous.Name);
            if (serial != entries) return; // a handler already moved on to another state
        }
        current = state;
        time = normalizedTime * (double)state.Length;
        fresh = true;
        transitionLeft = transitionSeconds;
        binding = state.Clip == null ? null : BindingFor(state.Clip);
        Sample();
        entered?.OnNext(state.Name);
    }

    private ClipBinding BindingFor(AnimationClip clip)
    {
        bindings ??= [];
        if (!bindings.TryGetValue(clip, out var b))
        {
            b = new ClipBinding(clip, SceneObject);
            bindings.Add(clip, b);
        }
        return b;
    }

    protected override void OnEnable() => active.Add(this);

    protected override void OnDisable() => active.Remove(this);

    protected override void OnDestroy()
    {
        entered?.OnCompleted();
        exited?.OnCompleted();
    }

    /// <summary>Steps every running animator by the frame's game time.</summary>
    internal static void UpdateAll()
    {
        // a snapshot, since events may enable, disable or destroy animators
        stepping.AddRange(active);
        var dt = Time.DeltaTime;
        for (var i = 0; i < stepping.Count; i++)
        {
            var a = stepping[i];
            if (!a.IsActiveAndEnabled) continue;
            try { a.Step(dt); }
            catch (Exception e) { Debug.LogException(e, a); }
        }
        stepping.Clear();
    }

    internal static void Reset()
    {
        active.Clear();
        stepping.Clear();
    }
}
