namespace Ashveil;

/// <summary>Makes the pick-ups of the drop helpers.</summary>
public interface IPickupFactory
{
    void Create(in PickupRequest request);

    /// <summary>Until the matching <see cref="ShowHeld"/>, pick-ups made are placed but shown only then (a run of deaths in one step).</summary>
    void HoldShows() { }

    /// <summary>Shows what was held since the outermost <see cref="HoldShows"/>.</summary>
    void ShowHeld() { }
}
