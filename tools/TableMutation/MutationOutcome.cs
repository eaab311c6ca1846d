namespace Ashveil.TableMutation;

/// <summary>What the loader made of a mutant. The first three are the only acceptable ones.</summary>
public enum MutationOutcome
{
    /// <summary>The mutant equals the file and loaded.</summary>
    LoadedUnchanged,
    /// <summary>The mutant is itself a well-formed table and loaded as exactly what its bytes say.</summary>
    LoadedAsIntended,
    /// <summary>The table failed with a message naming it and the row at fault, and nothing of it was kept.</summary>
    Refused,
    /// <summary>The table loaded, but its rows do not write back to the mutant's bytes: something was skipped or bent.</summary>
    SilentChange,
    /// <summary>A failure whose message does not name the table and a row, or a refused table that was kept.</summary>
    BadRefusal,
    /// <summary>An exception left the loader.</summary>
    ExceptionEscaped,
    /// <summary>Neither the success nor the failure event was raised.</summary>
    Unanswered,
    /// <summary>Loading allocated far more than the file's size.</summary>
    MemoryUnbounded,
}
