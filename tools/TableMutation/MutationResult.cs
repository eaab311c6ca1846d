namespace Ashveil.TableMutation;

/// <summary>What became of one case, with the loader's message or what was wrong.</summary>
public sealed record MutationResult(MutationCase Case, MutationOutcome Outcome, string Detail, long Allocated)
{
    /// <summary>
    /// Refused, or loaded unchanged; loaded as its bytes say only when the loader was judged without the manifest,
    /// which is what tells a well-formed mutant from the file the build wrote.
    /// </summary>
    public bool Acceptable => Outcome is MutationOutcome.LoadedUnchanged or MutationOutcome.Refused
                              || Outcome == MutationOutcome.LoadedAsIntended && !WithManifest;

    public bool WithManifest { get; init; }
    public override string ToString() => $"{Case}: {Outcome} ({Detail})";
}
