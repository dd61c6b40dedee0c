namespace Zandor;

/// <summary>How the autoplay bot chooses the character's material.</summary>
public enum AutoplayMode
{
    /// <summary>The material that gets past each obstacle.</summary>
    Right,

    /// <summary>
    /// The wrong material over glass, grill and water floors, so the stage ends in a fall or a
    /// melt; the right one at walls and door grills, where the wrong one would only bounce off.
    /// </summary>
    Wrong,
}
