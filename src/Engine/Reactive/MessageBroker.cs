/*
 * Hands each message to the R3 subject stored under its compile-time type T, which Receive creates
 * on first use and Publish only looks up.
 */
using R3;

namespace Engine;

/// <summary>A process-wide broker of typed messages, delivered synchronously to every receiver.</summary>
public sealed class MessageBroker
{
    private readonly Dictionary<Type, object> subjects = [];

    public static MessageBroker Default { get; private set; } = new();

    public void Publish<T>(T message)
    {
        // A message published before any Receive of the same T is dropped, not queued.
        if (subjects.TryGetValue(typeof(T), out var subject)) ((Subject<T>)subject).OnNext(message);
    }

    public Observable<T> Receive<T>()
    {
        if (!subjects.TryGetValue(typeof(T), out var subject))
        {
            subject = new Subject<T>();
            subjects[typeof(T)] = subject;
        }
        return (Subject<T>)subject;
    }

    internal static void Reset()
    {
        // Old subjects end here, so receivers must subscribe again through the new Default.
        foreach (var s in Default.subjects.Values) ((IDisposable)s).Dispose();
        Default = new MessageBroker();
    }
}
