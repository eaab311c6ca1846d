namespace Ashveil.TableMutation;

/// <summary>What became of one case, with the loader's message or what was wrong.</summary>
public sealed record MutationResult(MutationCase Case, MutationOutcome Outcome, string Detail, long Allocated)
{
    public bool Acceptable => Outcome is MutationOutcome.LoadedUnchanged or MutationOutcome.LoadedAsIntended or MutationOutcome.Refused;
    public override string ToString() => $"{Case}: {Outcome} ({Detail})";
}
