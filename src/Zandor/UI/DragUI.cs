using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Zandor;

/// <summary>
/// Turns a press on its element into a stream of per-frame pointer movements: from the frame after
/// the press, while exactly one finger is down, each frame's movement is published; the first frame
/// with another count of fingers ends that drag. Every press starts a drag of its own.
/// </summary>
public sealed class DragUI : Component
{
    private readonly Subject<Vector2> dragSubject = new();
    private readonly List<Drag> drags = [];
    private PointerDownTrigger? trigger;

    /// <summary>The element's pointer-down relay, added on first use.</summary>
    public PointerDownTrigger Trigger => trigger ??= GetComponent<PointerDownTrigger>() ?? SceneObject.AddComponent<PointerDownTrigger>();

    public Observable<Vector2> DragAsObservable => dragSubject;

    public void Initialize() => Trigger.OnPointerDownAsObservable.Subscribe(this, static (_, drag) => drag.OnPressed()).AddTo(this);

    public void OnPressed() => drags.Add(new Drag(Input.MousePosition, Time.FrameCount));

    protected override void Update()
    {
        for (var i = 0; i < drags.Count; i++)
        {
            var drag = drags[i];
            if (drag.StartFrame == Time.FrameCount) continue;
            if (Input.TouchCount != 1)
            {
                drags.RemoveAt(i--);
                continue;
            }
            var current = Input.GetTouch(0).Position;
            drags[i] = drag with { Previous = current };
            dragSubject.OnNext(current - drag.Previous);
        }
    }

    protected override void OnDestroy()
    {
        dragSubject.OnCompleted();
        dragSubject.Dispose();
    }

    private readonly record struct Drag(Vector2 Previous, int StartFrame);
}
