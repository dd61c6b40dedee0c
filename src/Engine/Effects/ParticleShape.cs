namespace Engine.Effects;

/// <summary>Where new particles appear and which way they go, in the system's own axes.</summary>
public enum ParticleShape
{
    /// <summary>From the origin in every direction.</summary>
    Point,

    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius, along +Z, spreading up to the cone angle towards the rim.</summary>
    Cone,

    /// <summary>From inside a box of the box size, along +Z.</summary>
    Box,
}
