using System.Numerics;
using Engine;

namespace Zandor.Samples.Showcase;

/// <summary>Turns its object steadily about an axis.</summary>
public sealed class Spinner : Component
{
    public Vector3 degreesPerSecond = new(0, 45, 0);

    protected override void Update() => Transform.Rotate(degreesPerSecond * Time.DeltaTime);
}
