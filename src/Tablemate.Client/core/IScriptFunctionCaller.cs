namespace Corvane;

/// <summary>
/// The script host as the client host needs it: a named script function called with plain arguments. The module
/// registered as "LuaModule" implements it.
/// </summary>
public interface IScriptFunctionCaller
{
    void CallFunction(string funcName, params object[] args);
}
