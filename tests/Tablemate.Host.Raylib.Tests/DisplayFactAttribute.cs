using Tablemate.Host.Raylib;

namespace Tablemate.Host.Raylib.Tests;

/// <summary>A test that needs a window; skipped with the reason when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!RaylibHost.DisplayAvailable)
            Skip = "no display: DISPLAY is not set (./tablemate test starts Xvfb and sets it)";
    }
}
