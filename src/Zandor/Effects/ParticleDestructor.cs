using Engine;
using Engine.Effects;

namespace Zandor;

/// <summary>
/// Destroys <see cref="destructorTarget"/> (its own object when none is set) on the first frame in
/// which the particle system on its object is no longer playing, so a one-shot effect cleans up
/// after itself. An object without a particle system has nothing to wait for and goes at once.
/// </summary>
public sealed class ParticleDestructor : Component
{
    public SceneObject? destructorTarget;

    private ParticleSystem? system;
    private bool fired;

    protected override void Start() => system = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (fired || (system != null && system.IsPlaying)) return;
        fired = true;
        SceneObject.Destroy(destructorTarget ?? SceneObject);
    }
}
