using Ashveil.Engine;

namespace Ashveil.Framework.Network;

// Held by the entry component but unused by the game; kept small and real so the launch scene can carry it.
/// <summary>Downloads are never made: the game ships all its content.</summary>
public sealed class DownloadComponent : GameFrameworkComponent
{
    public int TotalAgentCount => 0;
    public int WaitingTaskCount => 0;
}
