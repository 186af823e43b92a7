using Corvane;

/// <summary>What the run state creates and registers, in this order; each layer adds its module here as it arrives.</summary>
public static class ClientModules
{
    public static readonly IReadOnlyList<Func<IGameModule>> RunState = [];
}
