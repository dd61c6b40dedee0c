namespace Engine;

/// <summary>Where an engine system runs inside a frame.</summary>
public enum LoopPhase
{
    /// <summary>In each physics step, after the components' FixedUpdate (physics simulation and contacts).</summary>
    FixedStep,

    /// <summary>After the components' Update and the frame stream (animators, tweens, particles).</summary>
    Update,

    /// <summary>After the components' LateUpdate (cameras following their targets).</summary>
    LateUpdate,
}
