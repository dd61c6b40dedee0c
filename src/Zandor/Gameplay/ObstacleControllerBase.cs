using Engine;
using Engine.Physics;
using R3;

namespace Zandor;

/// <summary>
/// Base of every obstacle: turns the contacts of its solid collider with the character (the collider
/// tagged "Player") into <see cref="OnPlayerTouchEnter"/> and <see cref="OnPlayerTouchStay"/>.
/// Also tells a reader of the track which material gets past it and where along z it lies.
/// </summary>
public abstract class ObstacleControllerBase : Component
{
    public const string PlayerTag = "Player";

    /// <summary>The obstacle's solid (non-trigger) collider.</summary>
    public Collider collider = null!;

    /// <summary>Where the obstacle begins and ends along z, relative to its own position.</summary>
    public float nearZ;
    public float farZ;

    /// <summary>The material that gets the character past this obstacle unharmed; null when either does.</summary>
    public abstract MaterialType? PassingMaterial { get; }

    /// <summary>
    /// Whether the character walks on the obstacle (a glass, grill or water floor) rather than meeting
    /// it head on (a wall, a door grill, the goal).
    /// </summary>
    public bool IsFloor => this is FallObstacleControllerBase or FloorWaterObstacleController;

    /// <summary>World z where the obstacle begins.</summary>
    public float NearZ => Transform.Position.Z + nearZ;

    /// <summary>World z where the obstacle ends.</summary>
    public float FarZ => Transform.Position.Z + farZ;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        OnInitialized();
        collider.OnCollisionEnterAsObservable()
            .Where(static c => c.Collider.CompareTag(PlayerTag))
            .Subscribe(this, static (c, self) => self.OnPlayerTouchEnter(PlayerOf(c.Collider)))
            .AddTo(this);
        collider.OnCollisionStayAsObservable()
            .Where(static c => c.Collider.CompareTag(PlayerTag))
            .Subscribe(this, static (c, self) => self.OnPlayerTouchStay(PlayerOf(c.Collider)))
            .AddTo(this);
        IsInitialized = true;
    }

    protected virtual void OnInitialized() { }

    protected virtual void OnPlayerTouchEnter(PlayerController playerController) { }

    protected virtual void OnPlayerTouchStay(PlayerController playerController) { }

    /// <summary>The character behind a collider tagged "Player": its collider sits on the object with the controller.</summary>
    internal static PlayerController PlayerOf(Collider playerCollider) =>
        playerCollider.GetComponent<PlayerController>()
        ?? throw new InvalidOperationException($"The collider on '{playerCollider.Name}' is tagged \"{PlayerTag}\" but its object has no {nameof(PlayerController)}.");

    internal static void PlaySE(SE se) => SoundManager.Instance?.PlaySE(se.ToString());
}
