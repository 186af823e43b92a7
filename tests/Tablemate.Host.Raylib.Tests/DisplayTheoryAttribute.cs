namespace Tablemate.Host.Raylib.Tests;

/// <summary>A table of cases that needs a window; skipped with the reason when there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!RaylibHost.DisplayAvailable)
            Skip = "no display: DISPLAY is not set (./tablemate test starts Xvfb and sets it)";
    }
}
