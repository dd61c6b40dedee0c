namespace Engine.Raylib.Tests.UI;

/// <summary>A test that moves the real pointer over a window; skipped without a display or without xdotool.</summary>
public sealed class PointerFactAttribute : FactAttribute
{
    public PointerFactAttribute()
    {
        if (!DisplayCheck.HasDisplay) Skip = "needs a display: run under xvfb-run (DISPLAY is not set)";
        else if (!PointerDriver.IsAvailable) Skip = "needs xdotool to drive the pointer (apt-get install xdotool)";
    }
}
