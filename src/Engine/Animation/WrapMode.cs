namespace Engine.Animation;

/// <summary>How a curve continues outside the time range of its keys.</summary>
public enum WrapMode
{
    /// <summary>Holds the first or last key's value.</summary>
    Clamp,

    /// <summary>Repeats the keyed range.</summary>
    Loop,

    /// <summary>Plays the keyed range forward, then backward, and so on.</summary>
    PingPong,
}
