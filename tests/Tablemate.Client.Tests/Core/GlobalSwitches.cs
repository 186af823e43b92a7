namespace Tablemate.Client.Tests.Core;

/// <summary>
/// Tests that change process-wide switches (the logger's level, the debug switch, the progress listeners) run
/// alone: no other test runs while they do.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalSwitches
{
    public const string Name = "global switches";
}
