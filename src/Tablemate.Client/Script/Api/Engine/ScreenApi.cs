using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>The size of the window (or of the headless screen) the scripts lay out for.</summary>
[LuaClass("Screen")]
public static class ScreenApi
{
    public static int Width => Graphics.Of(GameEngine.Current).ScreenWidth;
    public static int Height => Graphics.Of(GameEngine.Current).ScreenHeight;
}
