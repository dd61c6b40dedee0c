using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>Up to four contact points stored inline, so a <see cref="Collision"/> needs no array.</summary>
[InlineArray(Capacity)]
internal struct ContactPointBuffer
{
    public const int Capacity = 4;

    private ContactPoint element;
}
