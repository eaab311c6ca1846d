namespace Ashveil.TableMutation;

/// <summary>One mutant: which table, how it is damaged, and the seed that makes it again.</summary>
public readonly record struct MutationCase(string Table, MutationKind Kind, int Seed)
{
    public override string ToString() => $"{Table}/{Kind}/{Seed}";
}
