using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Effects;

namespace Zandor.Desktop.Showcase;

/// <summary>
/// Runs the effects corner of the showcase on a loop: after the main view has been shown for a
/// while the camera blends over to the effects view, sparks burst a few times with a shake of the
/// camera, the camera blends back, and the canvas is cleaned while nobody looks.
/// </summary>
public sealed class EffectsDirector : Component
{
    public VirtualCamera? effectsView;
    public ParticleSystem? sparks;
    public ImpulseSource? impulse;
    public PaintCanvas? canvas;
    public Vector3 burstAt;
    public float showEffectsAt = 8f;
    public float[] burstTimes = [10f, 12f, 14f];
    public float showMainAt = 17f;
    public float cleanAt = 20f;
    public float cycle = 22f;

    private float time;

    protected override void Update()
    {
        var before = time;
        time += Time.DeltaTime;
        if (Crossed(before, showEffectsAt) && effectsView != null) effectsView.Priority = 20;
        foreach (var t in burstTimes)
            if (Crossed(before, t)) Burst();
        if (Crossed(before, showMainAt) && effectsView != null) effectsView.Priority = 0;
        if (Crossed(before, cleanAt)) canvas?.Clear();
        if (time >= cycle) time -= cycle;
    }

    private void Burst()
    {
        if (sparks != null)
        {
            sparks.Transform.Position = burstAt;
            sparks.Play();
        }
        impulse?.GenerateImpulse();
    }

    private bool Crossed(float before, float at) => before < at && time >= at;
}
