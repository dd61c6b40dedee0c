/*
 * Reports a failed lookup, keeping the requested name readable apart from the message.
 */
namespace Engine;

public sealed class ResourceNotFoundException(string resourceName, string detail)
    : Exception($"No resource named \"{resourceName}\": {detail}")
{
    public string ResourceName { get; } = resourceName;
}
