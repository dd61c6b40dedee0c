namespace Engine.UI;

/// <summary>A size rule for one control placed by <see cref="GuiLayout"/>.</summary>
public readonly record struct GuiLayoutOption(GuiLayoutOption.OptionKind Kind, float Value)
{
    public enum OptionKind
    {
        Width,
        Height,
        ExpandWidth,
        ExpandHeight,
    }
}
