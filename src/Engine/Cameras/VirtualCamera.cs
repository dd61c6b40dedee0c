using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A candidate view for the real camera. The <see cref="CameraBrain"/> shows the enabled one with
/// the highest <see cref="Priority"/> (the latest enabled among equals) and blends between them.
/// Without targets the view is this object's own transform; with <see cref="Follow"/> the object
/// moves to the target plus <see cref="FollowOffset"/>, and with <see cref="LookAt"/> it turns to
/// face the target plus <see cref="LookAtOffset"/>.
/// </summary>
public sealed class VirtualCamera : Component
{
    // damping is the time to close 99% of a gap: the gap shrinks by e^(-ln 100 · dt / damping)
    private const float DampingRate = 4.6051702f;

    private static readonly List<VirtualCamera> enabled = [];
    private static long activations;

    private bool snap = true;

    /// <summary>Enabled virtual cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<VirtualCamera> All => enabled;

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Vector3 FollowOffset { get; set; }

    public FollowOffsetSpace FollowSpace { get; set; } = FollowOffsetSpace.Target;

    /// <summary>Seconds to catch up with the follow target on each axis of <see cref="FollowSpace"/>; 0 is rigid.</summary>
    public Vector3 FollowDamping { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Added to the look-at target's position, in world axes.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to catch up with the look-at direction; 0 is rigid.</summary>
    public float LookAtDamping { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The view computed this frame, with any <see cref="VirtualCameraOffset"/> applied.</summary>
    public CameraState State { get; private set; }

    internal long ActivationOrder { get; private set; }

    /// <summary>Jumps to the targets on the next update instead of damping towards them.</summary>
    public void SnapToTargets() => snap = true;

    protected override void OnEnable()
    {
        ActivationOrder = ++activations;
        snap = true;
        enabled.Add(this);
        UpdateState(0f);
    }

    protected override void OnDisable() => enabled.Remove(this);

    internal void UpdateState(float deltaTime)
    {
        var tr = Transform;
        if (Follow.Exists())
        {
            var target = Follow!;
            var axes = FollowSpace == FollowOffsetSpace.Target ? target.Rotation : Quaternion.Identity;
            var desired = target.Position + Vector3.Transform(FollowOffset, axes);
            if (snap) tr.Position = desired;
            else
            {
                var gap = Vector3.Transform(desired - tr.Position, Quaternion.Inverse(axes));
                var step = new Vector3(
                    Closed(FollowDamping.X, deltaTime) * gap.X,
                    Closed(FollowDamping.Y, deltaTime) * gap.Y,
                    Closed(FollowDamping.Z, deltaTime) * gap.Z);
                tr.Position += Vector3.Transform(step, axes);
            }
        }
        if (LookAt.Exists())
        {
            var desired = MathUtil.LookRotation(LookAt!.Position + LookAtOffset - tr.Position, Vector3.UnitY);
            tr.Rotation = snap ? desired : Quaternion.Slerp(tr.Rotation, desired, Closed(LookAtDamping, deltaTime));
        }
        snap = false;
        var rotation = tr.Rotation;
        var position = tr.Position;
        if (GetComponent<VirtualCameraOffset>() is { IsActiveAndEnabled: true } extension)
            position += Vector3.Transform(extension.Offset, rotation);
        State = new CameraState(position, rotation, FieldOfView);
    }

    /// <summary>The share of the gap to close this frame.</summary>
    private static float Closed(float damping, float deltaTime) =>
        damping <= 0f ? 1f : 1f - MathF.Exp(-DampingRate * deltaTime / damping);

    internal static void ResetAll()
    {
        enabled.Clear();
        activations = 0;
    }
}
