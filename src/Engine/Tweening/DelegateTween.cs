/*
 * Plugs two closures into ValueTween as its Read and Write, and drops them in Clear so that a
 * pooled instance does not keep captured objects alive.
 */
namespace Engine.Tweening;

/// <summary>A value tween over a getter and a setter closure.</summary>
internal sealed class DelegateTween<TValue> : ValueTween<TValue> where TValue : struct
{
    internal Func<TValue> getter = null!;
    internal Action<TValue> setter = null!;

    protected override TValue Read() => getter();

    protected override void Write(TValue value) => setter(value);

    protected override void Clear()
    {
        base.Clear();
        getter = null!;
        setter = null!;
    }

    protected override void ReturnToPool() => TweenPool<DelegateTween<TValue>>.Return(this);
}
