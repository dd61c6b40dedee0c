namespace Zandor;

/// <summary>Strengths of haptic feedback.</summary>
public enum VibrationType
{
    Short = 0,
    Middle = 1,
    Long = 2,
}
