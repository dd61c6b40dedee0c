namespace Platform.Android;

/// <summary>
/// A handle to an object on the Android side. Calls go by method name with boxed arguments and a
/// result type; a missing member or a wrong argument is an <see cref="AndroidJavaException"/>.
/// Off an Android device profile every call fails with <see cref="PlatformNotSupportedException"/>.
/// A disposed handle can no longer be used.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    private readonly JavaInstance instance;
    private bool disposed;

    internal AndroidJavaObject(JavaInstance instance) => this.instance = instance;

    /// <summary>The fully qualified name of the object's class.</summary>
    public string ClassName => instance.ClassName;

    internal JavaInstance Instance
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            JavaRuntime.EnsureAvailable();
            return instance;
        }
    }

    public void Call(string methodName, params object?[] args) => _ = Instance.Invoke(methodName, Unwrap(args));

    public T Call<T>(string methodName, params object?[] args) => Convert<T>(Instance.Invoke(methodName, Unwrap(args)), methodName);

    /// <summary>The value of an instance field.</summary>
    public T Get<T>(string fieldName) => Convert<T>(Instance.Read(fieldName), fieldName);

    public void Dispose()
    {
        disposed = true;
        GC.SuppressFinalize(this);
    }

    /// <summary>Android objects travel as the Android side's own objects; everything else as it is.</summary>
    private protected static object?[] Unwrap(object?[] args)
    {
        var raw = new object?[args.Length];
        for (var i = 0; i < args.Length; i++) raw[i] = args[i] is AndroidJavaObject o ? o.Instance : args[i];
        return raw;
    }

    private protected static T Convert<T>(object? value, string member)
    {
        if (value is JavaInstance java && typeof(T) == typeof(AndroidJavaObject)) return (T)(object)new AndroidJavaObject(java);
        if (value is T typed) return typed;
        if (value == null && default(T) == null) return default!;
        throw new AndroidJavaException(
            $"java.lang.ClassCastException: \"{member}\" gives a {(value as JavaInstance)?.ClassName ?? value?.GetType().Name ?? "null"}, not a {typeof(T).Name}");
    }
}
