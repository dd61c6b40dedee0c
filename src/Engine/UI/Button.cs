using R3;

namespace Engine.UI;

/// <summary>A control that reports clicks as a stream; a click on a control that is not interactable is dropped.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly Subject<Unit> clicks = new();

    /// <summary>One value per accepted click; completes when the button is destroyed.</summary>
    public Observable<Unit> OnClick => clicks;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) clicks.OnNext(Unit.Default);
    }

    protected override void OnDestroy()
    {
        clicks.OnCompleted();
        clicks.Dispose();
    }
}
