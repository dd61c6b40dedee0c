namespace Engine.UI;

/// <summary>
/// Base of the controls: interactable state (its own flag, its enabled state and the canvas groups
/// above it), hover/press/selection tracking, and the colour tint of its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic is { IsDestroyed: false } g ? g : targetGraphic = GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool IsSelected => EventSystem.CurrentSelected == SceneObject;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Takes input: interactable, enabled on an active object, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    /// <summary>Called when this control's object becomes the selection.</summary>
    protected virtual void OnSelect() { }

    /// <summary>Called when the selection moves away from this control's object.</summary>
    protected virtual void OnDeselect() { }

    internal void Selected() => OnSelect();

    internal void Deselected() => OnDeselect();

    protected override void Awake() => _ = RectTransform;

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyTint();
    }

    /// <summary>Applies the state tint; derived controls that override this must call it.</summary>
    protected override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        var target = TargetGraphic;
        if (target == null) return;
        var c = Colors;
        var tint = !IsInteractable() ? c.Disabled
            : IsPointerDown && IsPointerInside ? c.Pressed
            : IsPointerInside ? c.Highlighted
            : IsSelected ? c.Selected
            : c.Normal;
        target.Tint = tint * c.ColorMultiplier;
    }
}
