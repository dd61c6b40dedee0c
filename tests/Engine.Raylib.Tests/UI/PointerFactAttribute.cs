namespace Engine.Raylib.Tests.UI;

/// <summary>A test that moves the real pointer over a window; skipped without a display or without xdotool.</summary>
public sealed class PointerFactAttribute : FactAttribute
{
    public PointerFactAttribute()
    {
        if (DisplayCheck.Problem is { } noWindow) Skip = $"needs a window ({noWindow}): run the tests under xvfb-run -a";
        else if (!PointerDriver.IsAvailable) Skip = "needs xdotool to drive the pointer (apt-get install xdotool)";
    }
}
