namespace Engine.Tweening;

/// <summary>Which part of a transform a transform tween drives.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
}
