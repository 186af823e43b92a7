namespace Tablemate.Engine.Platform.Plugins;

/// <summary>
/// The phone-side classes the shell calls by name, as desktop plugins: static methods (and instance methods of
/// the objects they hand out) with results, and answers posted later as node messages on the main thread.
/// A call that cannot be made or that fails inside the plugin surfaces as a <see cref="PluginCallException"/>.
/// </summary>
public sealed class NativePlugins
{
    readonly Dictionary<string, PluginClass> classes = new(StringComparer.Ordinal);
    readonly GameEngine? engine;

    public NativePlugins(GameEngine? engine = null) => this.engine = engine;

    /// <summary>The plugin registry of an engine, empty until its plugins are installed.</summary>
    public static NativePlugins Of(GameEngine engine) => EngineServices.Get(engine, () => new NativePlugins(engine));

    public PluginClass Register(string className)
    {
        if (!classes.TryGetValue(className, out var c)) classes[className] = c = new PluginClass(className);
        return c;
    }

    public bool Has(string className) => classes.ContainsKey(className);

    public object? CallStatic(string className, string method, params object?[] args)
    {
        if (!classes.TryGetValue(className, out var c))
            throw new PluginCallException(className, method, "no such class");
        return c.Call(method, args);
    }

    public T CallStatic<T>(string className, string method, params object?[] args) =>
        PluginClass.As<T>(className, method, CallStatic(className, method, args));

    /// <summary>An answer of the phone side: a by-name message with one text to every behaviour on the node, delivered on the main thread.</summary>
    public void Reply(string nodeName, string method, string text)
    {
        if (engine == null) return;
        engine.MainThread.Post(() =>
        {
            if (!engine.SendMessage(nodeName, method, text))
                Diagnostics.EngineLog.Warning($"plugin reply {method} to node '{nodeName}' dropped: no such node");
        });
    }
}

/// <summary>A named set of methods, either a class's static methods or one object's instance methods.</summary>
public class PluginClass(string name)
{
    readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public PluginClass Method(string method, Func<object?[], object?> body)
    {
        methods[method] = body;
        return this;
    }

    public PluginClass Method(string method, Action<object?[]> body) => Method(method, a =>
    {
        body(a);
        return null;
    });

    public object? Call(string method, params object?[] args)
    {
        if (!methods.TryGetValue(method, out var body)) throw new PluginCallException(Name, method, "no such method");
        try
        {
            return body(args);
        }
        catch (Exception e) when (e is not PluginCallException)
        {
            throw new PluginCallException(Name, method, e.Message, e);
        }
    }

    public T Call<T>(string method, params object?[] args) => As<T>(Name, method, Call(method, args));

    internal static T As<T>(string className, string method, object? result) => result is T t
        ? t
        : throw new PluginCallException(className, method, $"returned {result?.GetType().Name ?? "null"}, not {typeof(T).Name}");
}

/// <summary>An object a plugin hands out (a handle on the phone), whose instance methods are called by name.</summary>
public sealed class PluginObject(string className) : PluginClass(className);

/// <summary>A failed plugin call (a Java exception on the phone); scripts see it as an error naming class and method.</summary>
public sealed class PluginCallException(string className, string method, string reason, Exception? inner = null)
    : Exception($"{className}.{method}: {reason}", inner)
{
    public string ClassName { get; } = className;
    public string MethodName { get; } = method;
}

/// <summary>Reads a plugin call's arguments by position, with the type each method expects.</summary>
public static class PluginArgs
{
    public static string Text(this object?[] args, int i) => args.Length > i ? args[i]?.ToString() ?? "" : "";

    public static int Int(this object?[] args, int i) => args.Length > i && args[i] is { } v
        ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)
        : throw new ArgumentException($"argument {i + 1} (a whole number) is missing");

    public static bool Bool(this object?[] args, int i) => args.Length > i && args[i] is bool b
        ? b
        : throw new ArgumentException($"argument {i + 1} (true or false) is missing");
}
