using Ashveil.Engine;

namespace Ashveil;

/// <summary>Where things made during a fight are put.</summary>
public interface ISceneRoot
{
    /// <summary>The root of the current fight scene piece; null puts them at the scene's top.</summary>
    Transform? FightSceneRoot { get; }
}
