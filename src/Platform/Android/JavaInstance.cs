namespace Platform.Android;

/// <summary>
/// An object on the Android side: its methods and fields by name. A class's static members are
/// an instance of their own. <see cref="State"/> is data the stand-in keeps for itself.
/// </summary>
internal sealed class JavaInstance(string className, object? state = null)
{
    private readonly Dictionary<string, Func<object?[], object?>> methods = [];
    private readonly Dictionary<string, Func<object?>> fields = [];

    public string ClassName { get; } = className;

    public object? State { get; } = state;

    public JavaInstance Method(string name, Func<object?[], object?> body)
    {
        methods[name] = body;
        return this;
    }

    public JavaInstance Field(string name, Func<object?> value)
    {
        fields[name] = value;
        return this;
    }

    public object? Invoke(string name, object?[] args) =>
        methods.TryGetValue(name, out var body)
            ? body(args)
            : throw new AndroidJavaException($"java.lang.NoSuchMethodError: no method \"{name}\" in class {ClassName}");

    public object? Read(string name) =>
        fields.TryGetValue(name, out var value)
            ? value()
            : throw new AndroidJavaException($"java.lang.NoSuchFieldError: no field \"{name}\" in class {ClassName}");

    /// <summary>The argument at <paramref name="index"/> as a <typeparamref name="T"/>, after checking the count.</summary>
    public static T Arg<T>(object?[] args, int count, int index, string method)
    {
        if (args.Length != count)
            throw new AndroidJavaException($"java.lang.NoSuchMethodError: \"{method}\" takes {count} argument(s), not {args.Length}");
        return args[index] is T value
            ? value
            : throw new AndroidJavaException($"java.lang.IllegalArgumentException: argument {index + 1} of \"{method}\" must be a {typeof(T).Name}, not {args[index]?.GetType().Name ?? "null"}");
    }
}
