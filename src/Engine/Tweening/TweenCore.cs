using Engine.Animation;

namespace Engine.Tweening;

/// <summary>
/// The pooled body of a tween: timing, loops, easing, callbacks and the link to the object it
/// dies with. Subclasses capture their start value in <see cref="Begin"/> and set values in <see cref="Apply"/>.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Frame sums within this many seconds of the end count as the end, so 30 × 1/60 s finishes a 0.5 s tween.</summary>
    internal const double Epsilon = 1e-5;

    internal int version;
    internal bool active;
    private bool pooled;
    internal SequenceCore? owner;

    /// <summary>In the runner's list, which drops it on its next walk.</summary>
    internal bool listed;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Easing.Default;
    internal AnimationCurve? easeCurve;
    internal bool unscaled;
    internal Action? onComplete;
    internal Action? onUpdate;
    private Component? linkComponent;
    private SceneObject? linkObject;

    private double elapsed;
    internal bool begun;
    private bool completed;
    private int lastLoop;

    /// <summary>One loop's duration times the loops; infinite for endless loops.</summary>
    internal double TotalDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>False once the linked component or object is gone.</summary>
    internal bool LinkAlive => linkComponent != null ? linkComponent.Exists() : linkObject == null || linkObject.Exists();

    internal void Link(Component? component)
    {
        linkComponent = component;
        linkObject = null;
    }

    internal void Link(SceneObject? sceneObject)
    {
        linkObject = sceneObject;
        linkComponent = null;
    }

    internal bool IsLinkedTo(object target) => ReferenceEquals(linkComponent, target) || ReferenceEquals(linkObject, target);

    /// <summary>Advances by the frame's time; false when the tween has finished or its link is gone.</summary>
    internal bool Tick(float scaledDelta, float unscaledDelta)
    {
        if (!active) return false;
        if (!LinkAlive)
        {
            active = false;
            return false;
        }
        elapsed += unscaled ? unscaledDelta : scaledDelta;
        if (elapsed + Epsilon < delay) return true;
        if (GoTo(elapsed - delay)) active = false;
        return active;
    }

    /// <summary>
    /// Sets the values for <paramref name="time"/> seconds after the delay; true when that is the end.
    /// OnComplete runs when the end is first reached.
    /// </summary>
    internal bool GoTo(double time)
    {
        if (!begun)
        {
            begun = true;
            Begin();
        }
        var done = time >= TotalDuration - Epsilon;
        int loop;
        double p;
        if (done)
        {
            loop = loops < 0 ? lastLoop : loops - 1;
            p = 1;
        }
        else if (duration <= 0)
        {
            loop = 0;
            p = 1;
        }
        else
        {
            var passes = time / duration;
            var whole = Math.Floor(passes + Epsilon / duration);
            loop = (int)Math.Min(whole, int.MaxValue);
            p = Math.Max(0, passes - whole);
        }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) p = 1 - p;
        if (loop != lastLoop)
        {
            LoopChanged(lastLoop, loop);
            lastLoop = loop;
        }
        Apply((float)p);
        onUpdate?.Invoke();
        var justCompleted = done && !completed;
        completed = done;
        if (justCompleted) onComplete?.Invoke();
        return done;
    }

    /// <summary>Jumps to the end, runs OnComplete if it has not run, and stops.</summary>
    internal void Complete()
    {
        if (!active) return;
        GoTo(double.PositiveInfinity);
        active = false;
    }

    /// <summary>Marks the tween as not yet at its end, for a sequence that plays it again.</summary>
    internal void Rearm() => completed = false;

    /// <summary>The eased progress of <paramref name="p"/>.</summary>
    protected float Eased(float p) => easeCurve != null ? easeCurve.Evaluate(p) : Easing.Evaluate(ease, p);

    /// <summary>Captures the start value, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for linear progress <paramref name="p"/> through the current loop.</summary>
    protected abstract void Apply(float p);

    protected virtual void LoopChanged(int from, int to) { }

    /// <summary>Clears everything so the pool holds no references, invalidates old handles and returns the body to its pool once.</summary>
    internal void Recycle()
    {
        if (pooled) return;
        pooled = true;
        Clear();
        version++;
        active = false;
        owner = null;
        delay = 0;
        duration = 0;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Easing.Default;
        easeCurve = null;
        unscaled = false;
        onComplete = null;
        onUpdate = null;
        linkComponent = null;
        linkObject = null;
        elapsed = 0;
        begun = false;
        completed = false;
        lastLoop = 0;
        ReturnToPool();
    }

    /// <summary>Drops the subclass's references.</summary>
    protected abstract void Clear();

    protected abstract void ReturnToPool();

    /// <summary>Makes a recycled (or new) core ready to run for <paramref name="seconds"/>.</summary>
    internal void Arm(float seconds)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A tween's duration is a finite number of seconds, 0 or more.");
        duration = seconds;
        pooled = false;
        active = true;
    }
}
