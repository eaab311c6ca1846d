using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Marks where a pass is entered.</summary>
public class PassEnter : Behaviour
{
    public Vector3 GetEnterPosition() => transform.position;
}
