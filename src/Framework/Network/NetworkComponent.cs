using Ashveil.Engine;

namespace Ashveil.Framework.Network;

// Held by the entry component but unused by the game; kept small and real so the launch scene can carry it.
/// <summary>Network channels; the game is single-player and opens none.</summary>
public sealed class NetworkComponent : GameFrameworkComponent
{
    public int NetworkChannelCount => 0;
}
