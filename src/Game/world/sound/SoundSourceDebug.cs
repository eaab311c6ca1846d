using Ashveil.Engine;

namespace Ashveil;

/// <summary>Marks where a noise was made, for looking at in a scene.</summary>
public class SoundSourceDebug : Behaviour
{
}
