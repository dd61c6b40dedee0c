namespace Engine.Tweening;

/// <summary>How a rotation tween given in Euler angles gets to them.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (quaternion interpolation).</summary>
    Shortest,

    /// <summary>Each Euler angle moves on its own from the current angle to the given one, so (0, 720, 0) spins twice.</summary>
    Euler,
}
