namespace Ashveil.TableMutation;

/// <summary>How a mutant differs from its table file.</summary>
public enum MutationKind
{
    /// <summary>One to four bits flipped anywhere.</summary>
    BitFlip,
    /// <summary>The file cut short at any byte.</summary>
    Truncate,
    /// <summary>One to eight random bytes inserted anywhere.</summary>
    InsertBytes,
    /// <summary>One to eight bytes deleted anywhere.</summary>
    DeleteBytes,
    /// <summary>A row length, list count or string length made far larger than the file.</summary>
    HugeLength,
    /// <summary>A row length or list count made negative, or a string length beyond int.</summary>
    NegativeLength,
    /// <summary>A byte of a text replaced by one that is never valid UTF-8, or an encoded surrogate written in.</summary>
    InvalidUtf8,
    /// <summary>One byte inside a row's values overwritten with another: the framing holds.</summary>
    ValueByte,
    /// <summary>One whole row record taken out.</summary>
    DropRow,
    /// <summary>Two row records swapped.</summary>
    SwapRows,
    /// <summary>One row record left with no bytes.</summary>
    EmptyRow,
    /// <summary>The file cut short at a row boundary.</summary>
    CutAtRow,
}
