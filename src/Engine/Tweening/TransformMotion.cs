namespace Engine.Tweening;

/// <summary>How a transform tween moves its channel.</summary>
internal enum TransformMotion
{
    /// <summary>Straight to the end value (rotations by the shortest way).</summary>
    To,

    /// <summary>Rotation through interpolated Euler angles.</summary>
    EulerTo,

    /// <summary>To the end point along arcs above the straight line.</summary>
    Jump,

    /// <summary>Oscillates around the start towards a punch vector, dying out back at the start.</summary>
    Punch,

    /// <summary>Random offsets in a sphere, shrinking to nothing, back at the start.</summary>
    Shake,
}
