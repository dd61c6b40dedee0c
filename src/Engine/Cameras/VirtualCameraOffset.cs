using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// Shifts the view of the <see cref="VirtualCamera"/> on the same object by <see cref="Offset"/>
/// in the camera's own axes (x right, y up, z along the view), after following and aiming.
/// </summary>
public sealed class VirtualCameraOffset : Component
{
    public Vector3 Offset { get; set; }
}
