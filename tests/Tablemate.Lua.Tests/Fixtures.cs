/*
 * Supplies the C# types that the Lua tests bind, call and pass across the boundary. Counter and
 * SubCounter cover members, delegates and inheritance, while Picker and Outs cover overload choice
 * and by-ref parameters. Token carries its script slot inside itself, and Relay lets a script call
 * back into Lua through C#. Counter.Created and Relay.State are static, so they outlive a single
 * test, and Relay.State has to be set before a script uses Relay.Call.
 */
using System.Numerics;

namespace Tablemate.Lua.Tests;

public enum Suit { Clubs, Diamonds, Hearts, Spades }

/// <summary>A bound class with every member kind the scripts use.</summary>
[LuaClass("Game.Model.Counter")]
public class Counter
{
    /// <summary>
    /// Rises once per object with either constructor, since the one taking a start value chains to
    /// the one without parameters.
    /// </summary>
    public static int Created;
    public const string Kind = "counter";
    public int Count;
    public string Label { get; set; } = "";
    public Suit Suit { get; set; }
    public Vector3 Position { get; set; }
    public Action<int>? Changed;
    public event Action<string>? Renamed;
    public Func<int, int, int>? Combiner { get; set; }

    public Counter() => Created++;
    public Counter(int start) : this() => Count = start;

    public static double Add(double a, double b) => a + b;
    public void Increment() => Changed?.Invoke(++Count);
    public void Rename(string label)
    {
        Label = label;
        Renamed?.Invoke(label);
    }

    public string Describe(int n) => "int " + n;
    public string Describe(string s) => "string " + s;
    public string Describe(Counter c) => "counter " + c.Count;
    public string Describe(int n, string s) => $"int+string {n} {s}";
    public string Optional(int a, int b = 10) => $"{a},{b}";
    public int Sum(params int[] values) => values.Sum();
    public int SumArray(int[] values) => values.Sum();
    /// <summary>
    /// Builds a new array on each read, so a change made to a returned array is not seen by the
    /// next read; Names hands out the same list each time.
    /// </summary>
    public int[] Digits => [3, 1, 4];
    public List<string> Names { get; } = ["ann", "bob"];
    /// <summary>
    /// Gives -1 while no Combiner is set. An exception thrown by the delegate, such as a Lua error
    /// from a script function, passes through to the caller.
    /// </summary>
    public int Combine(int a, int b) => Combiner?.Invoke(a, b) ?? -1;
    public int Divide(int a, int b) => a / b;
    public int Broken => throw new InvalidOperationException("broken");
    public void Fail(string message) => throw new InvalidOperationException(message);
    public Counter Self() => this;
    public static Counter operator +(Counter a, Counter b) => new(a.Count + b.Count);
    public override string ToString() => $"Counter({Count})";
}

[LuaClass("SubCounter")]
public class SubCounter : Counter
{
    public string Extra() => "sub " + Count;
}

/// <summary>An object that keeps its own slot in the state it is handed to, as a received packet does.</summary>
[LuaClass("Game.Model.Token")]
public class Token(int id) : IScriptObject
{
    ScriptSlot slot;
    /// <summary>
    /// Returning the field by reference lets the state write the slot straight into the token.
    /// </summary>
    ref ScriptSlot IScriptObject.ScriptSlot => ref slot;
    public int Id => id;
    public Token Self() => this;
}

/// <summary>Overloads that differ only in how a Lua value fits them.</summary>
[LuaClass("Picker")]
public static class Picker
{
    /// <summary>
    /// Several overloads can take the same argument: a Lua number could go to int or double, and a
    /// SubCounter is also a Counter, so the binding has to rank them.
    /// </summary>
    public static string Pick(int n) => "int";
    public static string Pick(double d) => "double";
    public static string Pick(string s) => "string";
    public static string Pick(LuaTable t) => "table";
    public static string Pick(Counter c) => "counter";
    public static string Pick(SubCounter c) => "subcounter";
    public static string Pair(int a, int b) => "int";
    public static string Pair(long a, long b) => "long";
    public static string Pair(string a, string b) => "string";
}

/// <summary>Calls a named script function on behalf of a script, as the shell's helpers do.</summary>
[LuaClass("Relay")]
public static class Relay
{
    public static LuaState? State;

    /// <summary>
    /// Passes on the first result alone, or null when the call gives no results. With State unset
    /// it throws, as the null-forgiving mark checks nothing at run time.
    /// </summary>
    public static object? Call(string name) => State!.CallFunction(name)?.FirstOrDefault();

    [LuaName("_Register")]
    public static string Register() => "registered";
}

/// <summary>Out and ref parameters come back after the result.</summary>
[LuaClass("Outs")]
public static class Outs
{
    public static bool Split(string text, out string head, ref int count)
    {
        // For "a:b" with count 1 this returns true with head "a" and count 2. Without a colon
        // IndexOf gives -1, head becomes the whole text and the result is false, but count still
        // rises.
        var cut = text.IndexOf(':');
        head = cut < 0 ? text : text[..cut];
        count += 1;
        return cut >= 0;
    }
}
