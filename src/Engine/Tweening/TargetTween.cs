namespace Engine.Tweening;

/// <summary>A value tween over a target with a getter and a setter that take it, so static lambdas allocate nothing.</summary>
internal sealed class TargetTween<TTarget, TValue> : ValueTween<TValue> where TTarget : class where TValue : struct
{
    internal TTarget target = null!;
    internal Func<TTarget, TValue> getter = null!;
    internal Action<TTarget, TValue> setter = null!;

    protected override TValue Read() => getter(target);

    protected override void Write(TValue value) => setter(target, value);

    protected override void Clear()
    {
        base.Clear();
        target = null!;
        getter = null!;
        setter = null!;
    }

    protected override void ReturnToPool() => TweenPool<TargetTween<TTarget, TValue>>.Return(this);
}
