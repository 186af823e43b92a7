namespace Tablemate.Tools.Tests;

/// <summary>
/// Tests that read what a command writes to the console swap the process-wide Console.Error: they run alone, or
/// another test's output (or its restoring of the old writer) lands in or empties the capture.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCapture
{
    public const string Name = "console capture";

    /// <summary>What <paramref name="run"/> writes to Console.Error; the old writer is back afterwards, also when it throws.</summary>
    public static string Error(Action run)
    {
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        try
        {
            run();
        }
        finally
        {
            Console.SetError(before);
        }
        return error.ToString();
    }
}
