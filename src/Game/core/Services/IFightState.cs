namespace Ashveil;

/// <summary>What the running fight is.</summary>
public interface IFightState
{
    /// <summary>Whether the running fight is a road run; null outside fights.</summary>
    bool? IsRun { get; }
}
