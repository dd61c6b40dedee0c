namespace Nimbo.AssetBundle;

/// <summary>A value together with what gives it back; dispose the handle when done with the value.</summary>
public interface IDisposableResource<out T> : IDisposable
{
    T Value { get; }
}
