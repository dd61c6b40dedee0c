namespace Platform.DevConsole;

/// <summary>The label an option shows on the console's options page instead of its member name.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public class DisplayNameAttribute(string displayName) : Attribute
{
    public string DisplayName { get; } = displayName;
}
