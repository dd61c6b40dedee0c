/*
 * Infers the command's type from the receiver, so callers needn't spell it out.
 */
using R3;

namespace Nimbo.Network;

public static class CommandBaseExtensions
{
    /// <summary><see cref="CommandBase.OnRequestAsObservable{T}"/> typed as the command itself.</summary>
    public static Observable<T> OnRequestAsObservable<T>(this T command)
        where T : CommandBase
    {
        ArgumentNullException.ThrowIfNull(command);
        // The explicit type argument makes this bind to the instance method, not recurse.
        return command.OnRequestAsObservable<T>();
    }
}
