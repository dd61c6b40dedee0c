using Engine.Raylib;

namespace Zandor.Desktop.Tests;

/// <summary>A test that opens a real window; skipped with a reason where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.Problem is { } noWindow) Skip = $"needs a window ({noWindow}): run the tests under xvfb-run -a";
    }
}
