using System.Numerics;

namespace Tablemate.Lua.Tests;

public enum Suit { Clubs, Diamonds, Hearts, Spades }

/// <summary>A bound class with every member kind the scripts use.</summary>
public class Counter
{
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
    public int[] Digits => [3, 1, 4];
    public List<string> Names { get; } = ["ann", "bob"];
    public int Combine(int a, int b) => Combiner?.Invoke(a, b) ?? -1;
    public void Fail(string message) => throw new InvalidOperationException(message);
    public Counter Self() => this;
    public static Counter operator +(Counter a, Counter b) => new(a.Count + b.Count);
    public override string ToString() => $"Counter({Count})";
}

public class SubCounter : Counter
{
    public string Extra() => "sub " + Count;
}
