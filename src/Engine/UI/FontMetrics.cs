namespace Engine.UI;

/// <summary>The glyph metrics in use for laying out text; texts lay themselves out again when it changes.</summary>
public static class FontMetrics
{
    public static IFontMetrics Current { get; private set; } = FixedFontMetrics.Instance;

    /// <summary>Bumped by every <see cref="Install"/>.</summary>
    public static int Version { get; private set; }

    /// <summary>Lays out text with <paramref name="metrics"/> from now on (null: the headless metrics).</summary>
    public static void Install(IFontMetrics? metrics)
    {
        Current = metrics ?? FixedFontMetrics.Instance;
        Version++;
    }
}
