namespace Zandor;

/// <summary>The sound manager's channels.</summary>
public enum SoundType
{
    BGM = 0,
    SE = 1,
    Environment = 2,
}
