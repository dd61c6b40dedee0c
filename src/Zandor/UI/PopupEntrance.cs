using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Zandor;

/// <summary>Fades a popup in and pops its card up to full size, on real time so a paused game still shows it.</summary>
public sealed class PopupEntrance : Component
{
    public const float Duration = 0.2f;

    public RectTransform card = null!;

    protected override void Awake()
    {
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        Tween.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, Duration * 0.75f).SetUpdate(true).SetLink(this);
        card.Transform.LocalScale = new Vector3(0.86f);
        card.Transform.TweenScale(1f, Duration).SetEase(Ease.OutBack).SetUpdate(true).SetLink(this);
    }
}
