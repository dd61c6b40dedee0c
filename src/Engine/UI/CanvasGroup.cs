namespace Engine.UI;

/// <summary>
/// Controls a whole subtree: <see cref="Alpha"/> multiplies the drawn opacity, <see cref="Interactable"/>
/// false makes its controls ignore input, <see cref="BlocksRaycasts"/> false lets pointers pass through.
/// Groups nest multiplicatively unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above <paramref name="target"/> (itself included) let its controls take input.</summary>
    internal static bool AllowsInteraction(SceneObject target)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
