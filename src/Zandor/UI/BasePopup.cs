using Engine;
using Engine.UI;
using R3;

namespace Zandor;

/// <summary>
/// Base of the popups: a close button that closes the popup, and <see cref="ClosedEvent"/>, run
/// when it closes. A popup lives from its creation by <see cref="PopupManager"/> until it is
/// closed or deleted.
/// </summary>
public abstract class BasePopup : Component
{
    /// <summary>Frames in which further clicks of a popup button are ignored after one is taken.</summary>
    public const int ClickGuardFrames = 30;

    public Button closeButton = null!;

    private bool closing;

    /// <summary>Run when the popup closes by <see cref="Hide"/>; not when it is deleted.</summary>
    public Action? ClosedEvent { get; set; }

    protected override void Awake()
    {
        if (closeButton == null) throw new InvalidOperationException($"Popup '{Name}' has no close button.");
        Guarded(closeButton).Subscribe(this, static (_, popup) => popup.Hide()).AddTo(this);
    }

    /// <summary>
    /// Closes the popup: runs <see cref="ClosedEvent"/>, then destroys the popup's object. From the
    /// moment it returns the popup is closed: the event is cleared, a further close does nothing,
    /// and the object goes at the end of the frame, as every destroyed object does.
    /// </summary>
    public void Hide() => Close();

    /// <summary>
    /// Closes the popup unless it is already closing; false if it was. The object goes at the end
    /// of the frame, so without this a second close in the same frame would run the callback again.
    /// </summary>
    protected bool Close()
    {
        if (closing) return false;
        closing = true;
        // a failing callback still closes the popup: the player is never left with one that will not go
        try { ClosedEvent?.Invoke(); }
        finally
        {
            // what follows a close in the same frame (the yes callback, say) sees a closed popup,
            // not one whose event is still armed until the object goes at the end of the frame
            ClosedEvent = null;
            SceneObject.Destroy(SceneObject);
        }
        return true;
    }

    /// <summary>The clicks of <paramref name="button"/>, one taken and the next <see cref="ClickGuardFrames"/> frames ignored.</summary>
    protected static Observable<Unit> Guarded(Button button) => button.OnClick.ThrottleFirstFrame(ClickGuardFrames);

    protected override void OnDestroy() => ClosedEvent = null;
}
