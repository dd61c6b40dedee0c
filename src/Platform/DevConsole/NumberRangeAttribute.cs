namespace Platform.DevConsole;

/// <summary>The values a number option may take; the options page shows a slider over the range and keeps the value inside it.</summary>
[AttributeUsage(AttributeTargets.Property)]
public class NumberRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
