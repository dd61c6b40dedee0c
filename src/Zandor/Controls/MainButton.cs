using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// Marks a screen's main button (START, NEXT, RETRY, a popup's OK or yes), the one the press keys
/// press. The marked buttons that are shown are kept in <see cref="Shown"/>.
/// </summary>
public sealed class MainButton : Component
{
    private static readonly List<MainButton> shown = [];

    static MainButton() => GameHost.RegisterStateReset(static () => shown.Clear());

    /// <summary>The marked buttons that are active, in the order they appeared.</summary>
    public static IReadOnlyList<MainButton> Shown => shown;

    /// <summary>Marks <paramref name="button"/> as its screen's main button.</summary>
    public static void Mark(Button button) => button.SceneObject.AddComponent<MainButton>();

    /// <summary>
    /// The shown main button a finger at its centre would press now (it takes input and nothing covers
    /// it), the latest to appear when several would; null when there is none.
    /// </summary>
    public static Button? Pressable()
    {
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].GetComponent<Button>() is { } button && CanPress(button)) return button;
        }
        return null;
    }

    /// <summary>Whether a finger at the centre of <paramref name="button"/> would press it: it takes input and nothing covers it.</summary>
    public static bool CanPress(Button button) =>
        button.IsInteractable() && EventSystem.Raycast(button.RectTransform.ScreenRect.Center)?.GetComponentInParent<Button>() == button;

    protected override void OnEnable() => shown.Add(this);

    protected override void OnDisable() => shown.Remove(this);
}
