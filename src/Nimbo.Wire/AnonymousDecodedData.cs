namespace Nimbo.Network;

/// <summary>Decoded data made of a getter from a type to an object, evaluated on every <see cref="Get{T}"/>.</summary>
public sealed class AnonymousDecodedData : IDecodedData
{
    private readonly Func<Type, object?> getter;
    private readonly Func<string>? toString;

    public AnonymousDecodedData(Func<Type, object?> getter, Func<string>? toString)
    {
        ArgumentNullException.ThrowIfNull(getter);
        this.getter = getter;
        this.toString = toString;
    }

    /// <summary>The getter's object for <typeparamref name="T"/>: null stays null, another type is an invalid cast.</summary>
    public T? Get<T>() => getter(typeof(T)) is { } value ? (T)value : default;

    public override string ToString() => toString?.Invoke() ?? "[AnonymousDecodedData]";
}
