namespace Tablemate.Tools.Tests;

/// <summary>
/// Tests that read what a command writes to the console swap the process-wide Console.Error: they run alone, or
/// another test's output (or its restoring of the old writer) lands in or empties the capture.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCapture
{
    public const string Name = "console capture";
}
