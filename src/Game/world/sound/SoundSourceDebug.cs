using Ashveil.Engine;

namespace Ashveil;

/// <summary>Empty on purpose: a marker a level designer drops where a noise is made; the game reads nothing from it.</summary>
public class SoundSourceDebug : Behaviour
{
}
