namespace Engine.Cameras;

/// <summary>The axes a virtual camera's follow offset (and its damping) is measured in.</summary>
public enum FollowOffsetSpace
{
    /// <summary>The followed target's axes: the offset turns with the target.</summary>
    Target,

    /// <summary>The world's axes.</summary>
    World,
}
