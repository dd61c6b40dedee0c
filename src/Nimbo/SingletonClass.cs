/// <summary>
/// Base of a plain manager with one instance, created on first use of <see cref="Instance"/>.
/// <typeparamref name="T"/> is the deriving class itself.
/// </summary>
public abstract class SingletonClass<T> where T : SingletonClass<T>, new()
{
    private static T? instance;

    public static T Instance => instance ??= new T();
}
