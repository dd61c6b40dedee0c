using Engine;

/// <summary>
/// Base of a plain manager with one instance, created on first use of <see cref="Instance"/>.
/// <typeparamref name="T"/> is the deriving class itself. A new game host starts without one.
/// </summary>
public abstract class SingletonClass<T> where T : SingletonClass<T>, new()
{
    private static T? instance;

    static SingletonClass() => GameHost.RegisterStateReset(static () => instance = null);

    public static T Instance => instance ??= new T();
}
