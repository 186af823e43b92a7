using Tablemate.Engine;

namespace Tablemate.Client.Diagnostics;

/// <summary>The buffered event log with upload; the client host puts it on its own scene node at start.</summary>
public interface IEventLogService
{
    void AttachTo(Node clientNode);
}
