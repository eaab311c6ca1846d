using Ashveil.Engine;

namespace Ashveil.Framework.Network;

/// <summary>
/// Held by the entry component and never used: the game sends no web request (its version check only
/// initialises resources), so the success and failure events its listeners wait for never come.
/// </summary>
public sealed class WebRequestComponent : GameFrameworkComponent
{
}
