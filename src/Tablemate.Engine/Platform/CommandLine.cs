using System.Reflection;

namespace Tablemate.Engine.Platform;

/// <summary>A sub-command of a tool; every concrete type in the tool's assembly is found by name.</summary>
public interface IToolCommand
{
    string Name { get; }
    /// <summary>One line for the tool's own help.</summary>
    string Summary { get; }
    /// <summary>Full usage, printed for "--help" on the command.</summary>
    string Usage { get; }
    int Run(string[] args);
}

public static class CommandLine
{
    /// <summary>Dispatches to the named command; exit code 2 for usage errors.</summary>
    public static int Run(string tool, string[] args, Assembly commands)
    {
        var all = commands.GetTypes()
            .Where(t => typeof(IToolCommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IToolCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine($"usage: {tool} <command> [args]   ({tool} <command> --help for details)");
            foreach (var c in all) Console.WriteLine($"  {c.Name,-12} {c.Summary}");
            return args.Length == 0 ? 2 : 0;
        }
        var command = all.FirstOrDefault(c => c.Name == args[0]);
        if (command == null)
        {
            Console.Error.WriteLine($"{tool}: unknown command '{args[0]}'");
            return 2;
        }
        var rest = args[1..];
        if (rest.Contains("--help") || rest.Contains("-h"))
        {
            Console.WriteLine(command.Usage);
            return 0;
        }
        try
        {
            return command.Run(rest);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"{tool} {command.Name}: {e.Message}");
            Console.Error.WriteLine(command.Usage);
            return 2;
        }
    }
}

/// <summary>Thrown by a command for wrong arguments; the dispatcher prints it with the usage.</summary>
public sealed class UsageException(string message) : Exception(message);
