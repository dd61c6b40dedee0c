namespace Engine.Tweening;

/// <summary>A tween from the value read at its start to an end value, written through a setter.</summary>
internal abstract class ValueTween<TValue> : TweenCore where TValue : struct
{
    private TValue start;
    internal TValue end;

    protected abstract TValue Read();

    protected abstract void Write(TValue value);

    protected override void Begin() => start = Read();

    protected override void Apply(float p)
    {
        var e = Eased(p);
        // the exact end value on the last frame, not a product that misses it by a rounding step
        Write(e == 1 ? end : e == 0 ? start : Interpolation.Lerp(start, end, e));
    }

    protected override void Clear()
    {
        start = default;
        end = default;
    }
}
