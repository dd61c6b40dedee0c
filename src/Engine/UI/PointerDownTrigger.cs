using R3;

namespace Engine.UI;

/// <summary>Passes the pointer-down events of its element on as a stream.</summary>
public sealed class PointerDownTrigger : Component, IPointerDownHandler
{
    private readonly Subject<PointerEventData> downs = new();

    public Observable<PointerEventData> OnPointerDownAsObservable => downs;

    public void OnPointerDown(PointerEventData eventData) => downs.OnNext(eventData);

    protected override void OnDestroy()
    {
        downs.OnCompleted();
        downs.Dispose();
    }
}
