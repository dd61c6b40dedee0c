namespace Platform.DevConsole;

/// <summary>Where an option stands on the options page: lower priorities first, ties in declaration order; unsorted options count as 0.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public class SortAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}
