namespace Tablemate.Client.Tests;

/// <summary>Tests that set the shell's process-wide folders, store, records or settings run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ClientStatics
{
    public const string Name = "client statics";
}
