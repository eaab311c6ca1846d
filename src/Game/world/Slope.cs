using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Marks sloped ground: the top of its box says nothing about where a role stands on it, so a role landing
/// here keeps its own height.
/// </summary>
public sealed class Slope : Behaviour
{
}
