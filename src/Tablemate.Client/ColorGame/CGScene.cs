using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>Marks the root node of a color game scene.</summary>
public sealed class CGScene : Behaviour;
