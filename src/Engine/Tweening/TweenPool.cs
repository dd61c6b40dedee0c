namespace Engine.Tweening;

/// <summary>Spare tween bodies of one kind, so starting a tween in steady play allocates nothing.</summary>
internal static class TweenPool<T> where T : TweenCore, new()
{
    private static readonly Stack<T> spare = new();

    public static T Rent() => spare.TryPop(out var core) ? core : new T();

    public static void Return(T core) => spare.Push(core);
}
