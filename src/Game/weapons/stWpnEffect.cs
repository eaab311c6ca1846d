using Ashveil.Engine;

namespace Ashveil;

/// <summary>An effect shown in the world at a point of the weapon.</summary>
[Serializable]
public struct stWpnEffect
{
    public int effectId;
    public Transform? effectRoot;
}
