using Engine.Physics;
using R3;

namespace Engine;

/// <summary>
/// Base of everything attached to a <see cref="SceneObject"/>. The engine calls the lifecycle
/// methods: <c>Awake</c> once when the component comes to life, <c>OnEnable</c>/<c>OnDisable</c> as it
/// becomes active or inactive, <c>Start</c> before its first <c>Update</c>, then <c>Update</c>,
/// <c>FixedUpdate</c> and <c>LateUpdate</c> every frame or step, and <c>OnDestroy</c> at the end.
/// After each physics step the contact methods (<c>OnCollisionEnter</c> … <c>OnTriggerExit</c>) are
/// called on the enabled components of both objects that touch.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private Subject<Unit>? destroyed;
    private CancellationTokenSource? destroyCancellation;

    internal readonly int[] slots = [-1, -1, -1, -1];
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool isEnabledInWorld;
    internal bool destroyQueued;
    internal bool deferred;
    internal Scenes.Scene? wakesWith; // the scene whose activation wakes it, when made by a scene build

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>True once the engine has destroyed this component (or its object). Use it where a null test would be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>An enabled component on an active object receives updates.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isEnabledInWorld;

    /// <summary>Cancelled when this component is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (destroyCancellation == null)
            {
                destroyCancellation = new CancellationTokenSource();
                if (IsDestroyed) destroyCancellation.Cancel();
            }
            return destroyCancellation.Token;
        }
    }

    /// <summary>Emits once and completes when this component is destroyed.</summary>
    public Observable<Unit> OnDestroyAsObservable()
    {
        if (IsDestroyed) return Observable.Return(Unit.Default);
        return destroyed ??= new Subject<Unit>();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }

    /// <summary>Called once a frame, after LateUpdate, to draw with the immediate-mode GUI (<c>Engine.UI.Gui</c>).</summary>
    protected virtual void OnGui() { }

    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>This object's collider started touching <see cref="Collision.Collider"/> in the last physics step.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called once per physics step while the two colliders keep touching.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The colliders stopped touching, or one of them was disabled or destroyed.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary><paramref name="other"/> started overlapping a trigger, this object's or its own.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called once per physics step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended, or one of the colliders was disabled or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnGui() => OnGui();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void RunCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);

    internal void NotifyDestroyed()
    {
        if (destroyed != null)
        {
            destroyed.OnNext(Unit.Default);
            destroyed.OnCompleted();
            destroyed.Dispose();
        }
        destroyCancellation?.Cancel();
    }

    public override string ToString() => $"{GetType().Name} on {(SceneObject?.Name ?? "?")}";
}
