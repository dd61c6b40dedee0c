using System.Numerics;
using Engine;

namespace Zandor.Samples.Showcase;

/// <summary>Keeps a shadow disc on the ground under its target, whatever the target does.</summary>
public sealed class GroundShadow : Component
{
    public Transform? target;

    /// <summary>Just above the ground, so the disc never fights it for depth.</summary>
    public float height = 0.01f;

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, height, p.Z);
    }
}
