namespace Ashveil;

/// <summary>Open data that says how long a timed card stays (a story action passes its own).</summary>
public interface IFormDuration
{
    float Duration { get; }
}
