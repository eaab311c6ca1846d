namespace Ashveil;

/// <summary>The game clock as the saved game and the modules see it.</summary>
public interface IDayClock
{
    /// <summary>Game seconds since the saved game began; setting it fires no clock event.</summary>
    long CurrentTime { get; set; }

    /// <summary>The day number of <see cref="CurrentTime"/>.</summary>
    long CurrentDay { get; }
}
