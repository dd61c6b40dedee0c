/*
 * Keeps ambient light and fog as static state, so a value assigned for one scene stays until it is
 * assigned again or Reset runs.
 */
namespace Engine.Rendering;

/// <summary>Scene-wide rendering settings.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.38f, 0.4f, 0.45f);

    public static bool FogEnabled { get; set; }

    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public static float FogStart { get; set; } = 30f;

    public static float FogEnd { get; set; } = 120f;

    internal static void Reset()
    {
        // Static initialisers run only once, so their values are repeated here; change both
        // together.
        AmbientLight = new(0.38f, 0.4f, 0.45f);
        FogEnabled = false;
        FogColor = new(0.5f, 0.5f, 0.5f);
        FogStart = 30f;
        FogEnd = 120f;
        Renderer.ResetAll();
        Camera.ResetAll();
        Light.ResetAll();
        PostProcessVolume.ResetAll();
    }
}
