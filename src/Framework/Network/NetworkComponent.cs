using Ashveil.Engine;

namespace Ashveil.Framework.Network;

/// <summary>Held by the entry component and never used: the game is single-player and opens no channel.</summary>
public sealed class NetworkComponent : GameFrameworkComponent
{
}
