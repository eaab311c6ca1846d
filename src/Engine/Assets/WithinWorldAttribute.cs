namespace Ashveil.Engine.Assets;

/// <summary>
/// A length, size or point a document may not set beyond the world's size (<see cref="DocumentLoader.MaxExtent"/>
/// either way): a collider of radius 1e30 or a route point far out of the world would throw bodies and walkers
/// out of it, so a document holding one is refused whole, as one placing an object there is.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WithinWorldAttribute : Attribute
{
    internal static bool Holds(object? v) => v switch
    {
        null => true,
        float f => MathF.Abs(f) <= DocumentLoader.MaxExtent,
        double d => Math.Abs(d) <= DocumentLoader.MaxExtent,
        System.Numerics.Vector2 v2 => Holds(v2.X) && Holds(v2.Y),
        System.Numerics.Vector3 v3 => Holds(v3.X) && Holds(v3.Y) && Holds(v3.Z),
        System.Collections.IEnumerable items => All(items),
        _ => true,
    };

    static bool All(System.Collections.IEnumerable items)
    {
        foreach (var item in items) if (!Holds(item)) return false;
        return true;
    }
}
