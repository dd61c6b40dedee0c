namespace Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens, intervals and callbacks on one timeline, played as one tween.
/// Build it in the frame it is made; a tween added to it is stepped by it, not on its own.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween tween;

    internal Sequence(SequenceCore core) => tween = new Tween(core);

    public bool IsActive => tween.IsActive;

    /// <summary>Seconds of one loop: the end of the last item.</summary>
    public float Duration => tween.Duration;

    private SequenceCore Body => tween.Body as SequenceCore ?? throw new InvalidOperationException("The sequence has finished; make a new one.");

    private static TweenCore Part(Tween t) => t.Body ?? throw new ArgumentException("The tween has already finished.", nameof(t));

    /// <summary>Adds <paramref name="t"/> at the end of the sequence.</summary>
    public Sequence Append(Tween t)
    {
        Body.Append(Part(t));
        return this;
    }

    /// <summary>Adds <paramref name="t"/> at the start time of the item added last, to run alongside it.</summary>
    public Sequence Join(Tween t)
    {
        Body.Join(Part(t));
        return this;
    }

    /// <summary>Adds <paramref name="t"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween t)
    {
        Body.Insert(atSeconds, Part(t));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Body.AppendInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence, playing forward, reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        Body.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        Body.InsertCallback(atSeconds, callback);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        tween.SetDelay(seconds);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        tween.SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetUpdate(bool unscaledTime)
    {
        tween.SetUpdate(unscaledTime);
        return this;
    }

    public Sequence SetLink(Component target)
    {
        tween.SetLink(target);
        return this;
    }

    public Sequence SetLink(SceneObject target)
    {
        tween.SetLink(target);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        tween.OnComplete(callback);
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        tween.OnUpdate(callback);
        return this;
    }

    public void Kill(bool complete = false) => tween.Kill(complete);

    public static implicit operator Tween(Sequence sequence) => sequence.tween;
}
