namespace Platform.DevConsole;

/// <summary>The step of a number option's minus and plus buttons (1 when not given).</summary>
[AttributeUsage(AttributeTargets.Property)]
public class IncrementAttribute(double increment) : Attribute
{
    public double Increment { get; } = increment;
}
