using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Emits and moves particles: a rate over time and bursts within a cycle of <see cref="Duration"/>
/// seconds (repeated when <see cref="Looping"/>), start values drawn from ranges, an emission
/// shape, gravity, and size and colour over each particle's life. The engine steps enabled systems
/// once a frame after the updates; the random sequence is seeded, so a run repeats exactly. A
/// <see cref="ParticleSystemRenderer"/> on the same object draws the particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Most particles one system holds: four vertices each must stay within 16-bit indices.</summary>
    public const int MaxParticleLimit = 16383;

    private static readonly List<ParticleSystem> enabledSystems = [];
    private static readonly List<ParticleSystem> stepping = [];
    private static readonly List<ParticleSystem> family = [];
    private static uint created;

    private Particle[] particles = [];
    private int count;
    private EffectRandom random;
    private uint seed;
    private float time;
    private float rateCarry;
    private bool playing;
    private bool emitting;
    private bool autoStarted;
    private bool playOnAwake = true;
    private float duration = 5f;
    private int maxParticles = 1000;

    public ParticleSystem()
    {
        // distinct but repeatable: systems created in the same order get the same seeds every run
        seed = ++created * 0x9E3779B1u;
        random = new EffectRandom(seed);
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get => duration; set => duration = MathF.Max(value, 0.01f); }

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing when the object becomes active. Turned off before the first frame, it cancels that start.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set
        {
            playOnAwake = value;
            if (!value && autoStarted) playing = emitting = autoStarted = false;
        }
    }

    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>World units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Quad edge length in world units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Turn of the quad in the view plane, in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Share of the physics world's gravity applied; 0 floats.</summary>
    public float GravityModifier { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Clamp(value, 0, MaxParticleLimit);
            if (count > maxParticles) count = maxParticles;
        }
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Step by real frame time, unaffected by the game's time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    public ParticleSystemStopAction StopAction { get; set; } = ParticleSystemStopAction.None;

    /// <summary>Seed of the random sequence; setting it restarts the sequence, as each fresh <see cref="Play"/> does.</summary>
    public uint RandomSeed
    {
        get => seed;
        set
        {
            seed = value;
            random = new EffectRandom(value);
        }
    }

    /// <summary>Particles emitted per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base disc.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Size factor by normalised age (0 at birth, 1 at death); none keeps the start size.</summary>
    public Func<float, float>? SizeOverLifetime { get; set; }

    /// <summary>Colour factor by normalised age, multiplied with the start colour; none keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>True from <see cref="Play"/> until emission has ended and the last particle has died.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>Particles the system has room for before it has to grow its storage.</summary>
    public int Capacity => particles.Length;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => time;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Bumped whenever the particles change; the renderer rebuilds its quads when it moves.</summary>
    internal int Version { get; private set; }

    /// <summary>Starts emitting from the beginning of a cycle, unless already playing.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var s in Family(withChildren)) s.PlayOne();
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var s in Family(withChildren)) s.StopOne(clear);
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var s in Family(withChildren)) s.ClearParticles();
    }

    /// <summary>Emits <paramref name="amount"/> particles now, playing or not.</summary>
    public void Emit(int amount)
    {
        autoStarted = false;
        Reserve(count + amount);
        for (var i = 0; i < amount; i++) Spawn(0f);
        Version++;
    }

    /// <summary>True while this system (or, with children, any system below it) plays or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
            if (s.playing || s.count > 0) return true;
        return false;
    }

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> seconds at once, on top of the engine's own stepping
    /// (for warming an effect up); <paramref name="restart"/> first starts it from the beginning.
    /// </summary>
    public void Simulate(float deltaTime, bool withChildren = true, bool restart = false)
    {
        foreach (var s in Family(withChildren))
        {
            if (restart)
            {
                s.playing = s.emitting = false;
                s.ClearParticles();
                s.PlayOne();
            }
            s.Step(deltaTime);
        }
    }

    protected override void OnEnable()
    {
        enabledSystems.Add(this);
        if (playOnAwake && !playing)
        {
            PlayOne();
            autoStarted = true;
        }
    }

    protected override void OnDisable()
    {
        enabledSystems.Remove(this);
        playing = emitting = autoStarted = false;
        ClearParticles();
    }

    /// <summary>The update-phase system: steps every enabled system by its frame time.</summary>
    internal static void StepAll()
    {
        // a stop action may deactivate or destroy systems while the list is walked
        stepping.Clear();
        stepping.AddRange(enabledSystems);
        for (var i = 0; i < stepping.Count; i++)
        {
            var s = stepping[i];
            if (s.IsActiveAndEnabled) s.Step(s.UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);
        }
        stepping.Clear();
    }

    internal static void ResetAll()
    {
        enabledSystems.Clear();
        stepping.Clear();
        created = 0;
    }

    /// <summary>This system, then (with children) those on active objects below it, depth first; reused list.</summary>
    private List<ParticleSystem> Family(bool withChildren)
    {
        family.Clear();
        family.Add(this);
        if (withChildren) CollectBelow(Transform);
        return family;
    }

    private static void CollectBelow(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<ParticleSystem>() is { } system) family.Add(system);
            CollectBelow(child.Transform);
        }
    }

    private void PlayOne()
    {
        autoStarted = false;
        if (playing && emitting) return;
        random = new EffectRandom(seed);
        time = 0f;
        rateCarry = 0f;
        playing = emitting = true;
    }

    private void StopOne(bool clear)
    {
        autoStarted = false;
        emitting = false;
        if (clear) ClearParticles();
        if (playing && count == 0) Finish();
    }

    private void ClearParticles()
    {
        if (count == 0) return;
        count = 0;
        Version++;
    }

    private void Step(float dt)
    {
        autoStarted = false;
        if (dt < 0f) dt = 0f;
        var gravity = GravityModifier * GravityInSimulationSpace();
        var had = count > 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (emitting) RunEmission(dt, gravity);
        if (had || count > 0) Version++;
        if (playing && !emitting && count == 0) Finish();
    }

    /// <summary>Runs the emission clock over one step, across cycle ends; new particles start aged by how early in the step they were born.</summary>
    private void RunEmission(float dt, Vector3 gravity)
    {
        var remaining = dt;
        do
        {
            var toEnd = duration - time;
            var reachesEnd = remaining >= toEnd;
            var span = reachesEnd ? toEnd : remaining;
            var spanEnd = reachesEnd ? duration : time + span;
            var after = remaining - span; // step time left once this span is over
            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                if (burst.Time < time || burst.Time >= spanEnd) continue;
                Reserve(count + burst.Count);
                for (var k = 0; k < burst.Count; k++) Spawn(spanEnd - burst.Time + after, gravity);
            }
            if (RateOverTime > 0f)
            {
                rateCarry += RateOverTime * span;
                while (rateCarry >= 1f)
                {
                    rateCarry -= 1f;
                    Spawn(rateCarry / RateOverTime + after, gravity);
                }
            }
            remaining = after;
            if (reachesEnd)
            {
                time = 0f;
                if (!Looping)
                {
                    time = duration;
                    emitting = false;
                }
            }
            else time += span;
        }
        while (remaining > 0f && emitting);
    }

    /// <summary>
    /// Room for <paramref name="total"/> particles (within the cap) in one resize, so a burst does not
    /// grow the array step by step; called up front by an effect that knows its most, so playing it
    /// never grows the array at all.
    /// </summary>
    public void Reserve(int total)
    {
        total = Math.Min(total, maxParticles);
        if (total > particles.Length) Array.Resize(ref particles, Math.Min(maxParticles, Math.Max(total, particles.Length * 2)));
    }

    private void Spawn(float age) => Spawn(age, GravityModifier * GravityInSimulationSpace());

    private void Spawn(float age, Vector3 gravity)
    {
        if (count >= maxParticles) return;
        // grows by doubling up to the cap, so a small puff does not hold room for a thousand
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(maxParticles, Math.Max(16, count * 2)));
        var lifetime = StartLifetime.Lerp(random.Next());
        var (position, direction) = SampleShape();
        var velocity = direction * StartSpeed.Lerp(random.Next());
        var size = StartSize.Lerp(random.Next());
        var rotation = StartRotation.Lerp(random.Next());
        var color = StartColor.Lerp(random.Next());
        if (age >= lifetime) return;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        particles[count++] = new Particle
        {
            Position = position + velocity * age + gravity * (0.5f * age * age),
            Velocity = velocity + gravity * age,
            Age = age,
            Lifetime = lifetime,
            StartSize = size,
            StartColor = color,
            Rotation = rotation,
        };
    }

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var direction = random.OnUnitSphere();
                return (direction * (ShapeRadius * MathF.Cbrt(random.Next())), direction);
            }
            case ParticleShape.Cone:
            {
                var along = random.Next() * MathF.Tau;
                var radial = MathF.Sqrt(random.Next());
                var tilt = ConeAngle * MathUtil.Deg2Rad * radial;
                var (sin, cos) = (MathF.Sin(along), MathF.Cos(along));
                var position = new Vector3(cos, sin, 0f) * (ShapeRadius * radial);
                var direction = new Vector3(cos * MathF.Sin(tilt), sin * MathF.Sin(tilt), MathF.Cos(tilt));
                return (position, direction);
            }
            case ParticleShape.Box:
            {
                var position = new Vector3(random.Next() - 0.5f, random.Next() - 0.5f, random.Next() - 0.5f) * BoxSize;
                return (position, Vector3.UnitZ);
            }
            default:
                return (Vector3.Zero, random.OnUnitSphere());
        }
    }

    private Vector3 GravityInSimulationSpace()
    {
        var gravity = Physics.Physics.Gravity;
        return SimulationSpace == ParticleSimulationSpace.World ? gravity : Transform.InverseTransformDirection(gravity);
    }

    private void Finish()
    {
        playing = false;
        switch (StopAction)
        {
            case ParticleSystemStopAction.Disable: SceneObject.SetActive(false); break;
            case ParticleSystemStopAction.Destroy: SceneObject.Destroy(SceneObject); break;
        }
    }
}
