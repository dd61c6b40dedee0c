using Engine;
using Engine.Cameras;
using Engine.Effects;

namespace Zandor.Samples.Showcase;

/// <summary>
/// Runs the effects corner of the showcase on a loop: after the main view has been shown for a
/// while the camera blends over to the effects view, the ball drops, the camera blends back, and
/// the blocks are restacked and the canvas cleaned while nobody looks.
/// </summary>
public sealed class EffectsDirector : Component
{
    public VirtualCamera? effectsView;
    public FallingBall? ball;
    public PaintCanvas? canvas;
    public float showEffectsAt = 8f;
    public float dropAt = 10.5f;
    public float showMainAt = 17f;
    public float resetAt = 20f;
    public float cycle = 22f;

    private float time;

    protected override void Update()
    {
        var before = time;
        time += Time.DeltaTime;
        if (Crossed(before, showEffectsAt) && effectsView != null) effectsView.Priority = 20;
        if (Crossed(before, dropAt)) ball?.Drop();
        if (Crossed(before, showMainAt) && effectsView != null) effectsView.Priority = 0;
        if (Crossed(before, resetAt))
        {
            ball?.ResetStack();
            canvas?.Clear();
        }
        if (time >= cycle) time -= cycle;
    }

    private bool Crossed(float before, float at) => before < at && time >= at;
}
