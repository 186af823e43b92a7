using System.Runtime.CompilerServices;

namespace Tablemate.Client.Core;

/// <summary>
/// Values scripts wrote over the shell's fixed names (a class's writable constants). Scripts read back what they
/// wrote; the shell itself keeps using its own names, so a script cannot move where the shell keeps its records.
/// </summary>
public sealed class ScriptValues
{
    readonly Dictionary<string, string> written = new(StringComparer.Ordinal);

    public string Get(string owner, string initial, [CallerMemberName] string name = "") =>
        written.TryGetValue(owner + "." + name, out var value) ? value : initial;

    public void Set(string owner, string value, [CallerMemberName] string name = "") => written[owner + "." + name] = value;
}
