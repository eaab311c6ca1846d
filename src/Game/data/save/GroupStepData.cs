namespace Ashveil;

/// <summary>A drop-condition group and its current step; also the key of the DropCon row cache.</summary>
[Serializable]
public struct DropConData : IEquatable<DropConData>
{
    [SaveRange(0, 1e9)] public int DropCon;
    [SaveRange(0, 1e4)] public int N;

    public DropConData(int dropCon, int n)
    {
        DropCon = dropCon;
        N = n;
    }

    public readonly bool Equals(DropConData other) => DropCon == other.DropCon && N == other.N;
    public override readonly bool Equals(object? obj) => obj is DropConData d && Equals(d);
    public override readonly int GetHashCode() => DropCon * 1000 + N;
}

/// <summary>A night-difficulty group and its current step; also the key of the NightParam row cache.</summary>
[Serializable]
public struct DiffData : IEquatable<DiffData>
{
    [SaveRange(0, 1e9)] public int DiffId;
    [SaveRange(0, 1e4)] public int Diff;

    public DiffData(int diffId, int diff)
    {
        DiffId = diffId;
        Diff = diff;
    }

    public readonly bool Equals(DiffData other) => DiffId == other.DiffId && Diff == other.Diff;
    public override readonly bool Equals(object? obj) => obj is DiffData d && Equals(d);
    public override readonly int GetHashCode() => DiffId * 1000 + Diff;
}
