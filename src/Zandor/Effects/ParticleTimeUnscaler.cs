using Engine;
using Engine.Effects;

namespace Zandor;

/// <summary>
/// Keeps the particle system on its object, and those below it, running on real time while
/// enabled, so an effect plays on through a paused or slowed game. Disabled, each system goes
/// back to the clock it had.
/// </summary>
public sealed class ParticleTimeUnscaler : Component
{
    private readonly List<ParticleSystem> switched = [];

    // the engine steps every system once a frame; switching its clock advances it by the unscaled
    // frame time without stepping it a second time
    protected override void OnEnable()
    {
        foreach (var system in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (system.UseUnscaledTime) continue;
            system.UseUnscaledTime = true;
            switched.Add(system);
        }
    }

    protected override void OnDisable()
    {
        foreach (var system in switched)
            if (system.Exists()) system.UseUnscaledTime = false;
        switched.Clear();
    }
}
