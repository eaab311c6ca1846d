using Ashveil.Engine;

namespace Ashveil.Framework.Network;

/// <summary>Held by the entry component and never used: the game ships all its content and downloads nothing.</summary>
public sealed class DownloadComponent : GameFrameworkComponent
{
}
