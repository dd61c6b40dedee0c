using System.Numerics;

namespace Engine.Animation;

/// <summary>The Euler angles a clip keeps for one transform while it samples.</summary>
internal sealed class EulerTarget(Transform transform)
{
    public Vector3 Angles = transform.LocalEulerAngles;

    public void Apply() => transform.LocalRotation = MathUtil.FromEuler(Angles);
}
