using Engine;
using Engine.UI;
using R3;

namespace Zandor;

/// <summary>
/// Plays a sound effect when the control on its object is clicked: only clicks the control takes
/// (interactable, enabled, not locked by a canvas group) while <see cref="DisableCall"/> is clear,
/// and with <see cref="isTakeOne"/> only the first of those, for the life of the object.
/// </summary>
public sealed class UISelectableSoundHelper : Component, IPointerClickHandler
{
    /// <summary>Volume passed to the sound manager.</summary>
    public float volume = 1f;

    /// <summary>Name of the effect to play, as in the catalog under "Sound/SE/".</summary>
    public string seName = "";

    /// <summary>Play on the first accepted click only.</summary>
    public bool isTakeOne;

    private Selectable select = null!;
    private Subject<PointerEventData>? onPointerClick;
    private bool played;
    private bool warnedNoSoundManager;

    /// <summary>While set, clicks play nothing and do not count as the single play.</summary>
    public bool DisableCall { get; set; }

    /// <summary>The clicks on this object; completes when it is destroyed.</summary>
    public Observable<PointerEventData> OnPointerClickAsObservable() => onPointerClick ??= new Subject<PointerEventData>();

    public void OnPointerClick(PointerEventData eventData) => onPointerClick?.OnNext(eventData);

    protected override void Awake() =>
        select = GetComponent<Selectable>() ?? throw new InvalidOperationException($"{nameof(UISelectableSoundHelper)} on '{Name}' needs a control on its object.");

    protected override void Start() =>
        OnPointerClickAsObservable()
            .Where(this, static (_, helper) => helper.select.IsInteractable() && !helper.DisableCall)
            .TakeWhile(_ => !played)
            .Subscribe(this, static (_, helper) => helper.Play())
            .AddTo(this);

    private void Play()
    {
        if (SoundManager.Instance is { } sound) sound.PlaySE(seName, false, volume, 1, false);
        else if (!warnedNoSoundManager)
        {
            warnedNoSoundManager = true;
            Debug.LogWarning($"{Name}: no sound manager to play \"{seName}\" on.");
        }
        played = isTakeOne;
    }

    protected override void OnDestroy()
    {
        onPointerClick?.OnCompleted();
        onPointerClick?.Dispose();
    }
}
