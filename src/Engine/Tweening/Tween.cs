using System.Numerics;
using Engine.Animation;

namespace Engine.Tweening;

/// <summary>
/// A handle to a running tween. Tweens step once per frame in game time (after the components'
/// updates), start from the value they find when their delay is over, ease with
/// <see cref="Easing.Default"/> (OutQuad) unless told otherwise, reach exactly their end value on
/// the frame their duration ends and run OnComplete in that frame. A tween made for a component or
/// object dies with it, without calling its setter again. The bodies are pooled: a handle whose
/// tween has finished is stale and ignores every call, so keeping one is always safe.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    internal TweenCore? Body => core != null && core.version == version ? core : null;

    /// <summary>True until the tween completes, is killed or loses its object.</summary>
    public bool IsActive => Body is { active: true };

    /// <summary>Seconds of one loop; 0 for a stale handle.</summary>
    public float Duration => Body?.duration ?? 0;

    public Tween SetEase(Ease ease)
    {
        if (Body is { } b)
        {
            b.ease = ease;
            b.easeCurve = null;
        }
        return this;
    }

    /// <summary>Eases by a curve over 0..1 instead of a named easing.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Body is { } b) b.easeCurve = curve;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A delay is a finite number of seconds, 0 or more.");
        if (Body is { } b)
        {
            ThrowIfFixed(b);
            b.delay = seconds;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever), each loop restarting or reversing.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Loops are a count of 1 or more, or -1 for endless.");
        if (Body is { } b)
        {
            ThrowIfFixed(b);
            b.loops = loops;
            b.loopType = loopType;
        }
        return this;
    }

    /// <summary>With true, runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Body is { } b) b.unscaled = unscaledTime;
        return this;
    }

    /// <summary>Kills the tween, silently, once <paramref name="target"/> is destroyed.</summary>
    public Tween SetLink(Component target)
    {
        Body?.Link(target);
        return this;
    }

    /// <summary>Kills the tween, silently, once <paramref name="target"/> is destroyed.</summary>
    public Tween SetLink(SceneObject target)
    {
        Body?.Link(target);
        return this;
    }

    /// <summary>Runs once, in the frame the tween reaches its end (after all its loops), or when it is killed with completion.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Body is { } b) b.onComplete = callback;
        return this;
    }

    /// <summary>Runs every frame the tween sets its value, after setting it.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Body is { } b) b.onUpdate = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, jumps it to its end and runs OnComplete first.</summary>
    public void Kill(bool complete = false)
    {
        if (Body is not { active: true } b) return;
        if (complete) b.Complete();
        b.active = false;
    }

    private static void ThrowIfFixed(TweenCore b)
    {
        if (b.owner != null) throw new InvalidOperationException("The tween is part of a sequence; set its timing before adding it.");
        if (b.begun) throw new InvalidOperationException("The tween has already started.");
    }

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => Closure(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Closure(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Closure(getter, setter, endValue, duration);

    /// <summary>
    /// Tweens a float of <paramref name="target"/>; with static lambdas nothing is allocated. A
    /// component or object target links the tween to it, e.g.
    /// <c>Tween.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, 0.3f)</c>.
    /// </summary>
    public static Tween To<T>(T target, Func<T, float> getter, Action<T, float> setter, float endValue, float duration) where T : class =>
        Targeted(target, getter, setter, endValue, duration);

    public static Tween To<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, Vector3 endValue, float duration) where T : class =>
        Targeted(target, getter, setter, endValue, duration);

    public static Tween To<T>(T target, Func<T, Color> getter, Action<T, Color> setter, Color endValue, float duration) where T : class =>
        Targeted(target, getter, setter, endValue, duration);

    private static Tween Closure<TValue>(Func<TValue> getter, Action<TValue> setter, TValue endValue, float duration) where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenPool<DelegateTween<TValue>>.Rent();
        t.getter = getter;
        t.setter = setter;
        t.end = endValue;
        return TweenRunner.Start(t, duration);
    }

    private static Tween Targeted<TTarget, TValue>(TTarget target, Func<TTarget, TValue> getter, Action<TTarget, TValue> setter, TValue endValue, float duration)
        where TTarget : class where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenPool<TargetTween<TTarget, TValue>>.Rent();
        t.target = target;
        t.getter = getter;
        t.setter = setter;
        t.end = endValue;
        if (target is Component c) t.Link(c);
        else if (target is SceneObject o) t.Link(o);
        return TweenRunner.Start(t, duration);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert, AppendInterval and AppendCallback in the same frame.</summary>
    public static Sequence Sequence() => new((SequenceCore)TweenRunner.Start(TweenPool<SequenceCore>.Rent(), 0).Body!);

    /// <summary>Kills the running tweens linked to <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var running = TweenRunner.Running;
        var killed = 0;
        // tweens started by OnComplete callbacks during the walk are left alone
        for (int i = 0, n = running.Count; i < n; i++)
        {
            var t = running[i];
            if (!t.active || t.owner != null || !t.IsLinkedTo(target)) continue;
            if (complete) t.Complete();
            t.active = false;
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every running tween.</summary>
    public static void KillAll(bool complete = false)
    {
        var running = TweenRunner.Running;
        for (int i = 0, n = running.Count; i < n; i++)
        {
            var t = running[i];
            if (!t.active || t.owner != null) continue;
            if (complete) t.Complete();
            t.active = false;
        }
    }

    /// <summary>Tweens running now, not counting those inside sequences.</summary>
    public static int ActiveCount => TweenRunner.Count;
}
