namespace Ashveil;

/// <summary>Makes the pick-ups of the drop helpers.</summary>
public interface IPickupFactory
{
    void Create(in PickupRequest request);
}
