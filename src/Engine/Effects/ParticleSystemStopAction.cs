namespace Engine.Effects;

/// <summary>What a system does to its object once it has stopped and its last particle has died.</summary>
public enum ParticleSystemStopAction
{
    None,

    /// <summary>Deactivates the object (so a pooled effect can be shown again).</summary>
    Disable,

    /// <summary>Destroys the object at the end of the frame.</summary>
    Destroy,
}
