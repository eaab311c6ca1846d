using Ashveil.Engine;

namespace Ashveil;

/// <summary>A projectile that stays where it was placed (bites, blasts, areas).</summary>
public sealed class NoneMove : BaseMove
{
    public NoneMove(Transform transform) : base(transform) { }
}
