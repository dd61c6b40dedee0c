using R3;

namespace Engine.UI;

/// <summary>An on/off control: a click flips <see cref="IsOn"/>; the checkmark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private readonly Subject<bool> changes = new();
    private Graphic? checkmark;
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>The new state after each change.</summary>
    public Observable<bool> OnValueChanged => changes;

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheckmark();
        if (notify) changes.OnNext(value);
    }

    private void ShowCheckmark()
    {
        if (checkmark is { IsDestroyed: false }) checkmark.Enabled = isOn;
    }

    protected override void OnDestroy()
    {
        changes.OnCompleted();
        changes.Dispose();
    }
}
