/*
 * Recomputes both folder paths on each read, while the platform name and the switches are writable
 * process-wide fields.
 */
namespace Tablemate.Client.Script;

/// <summary>Settings the binding layer reads at start.</summary>
public static class LuaConst
{
    public static string luaResDir => Util.LuaDirectory;
    public static string zbsDir => luaResDir + "/mobdebug/";
    public static string osDir = "Android";
    public static bool openLuaSocket = true;
    public static bool openLuaDebugger = false;
}
