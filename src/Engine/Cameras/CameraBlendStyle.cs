namespace Engine.Cameras;

/// <summary>How a camera moves from one view to the next over a blend.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump to the new view at once.</summary>
    Cut,

    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Starts and ends slowly (smoothstep); halfway at half the time.</summary>
    EaseInOut,
}
