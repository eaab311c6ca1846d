namespace Ashveil;

/// <summary>
/// One stop, floor or slow hold on the game's time scale, as <see cref="Chaptercontroller"/> hands it out. Disposing
/// it gives the hold back once, however often it is disposed; a hold the counts were cleared over since it was
/// taken (a pass cleared, a new run) gives back nothing, since what the count holds then belongs to others.
/// </summary>
public sealed class TimeHold : IDisposable
{
    public enum Kind { Stop, Floor, Slow }

    readonly Chaptercontroller m_Owner;
    readonly int m_Round;
    bool m_Given;

    internal TimeHold(Chaptercontroller owner, Kind kind, int round)
    {
        m_Owner = owner;
        HoldKind = kind;
        m_Round = round;
    }

    public Kind HoldKind { get; }

    /// <summary>Not given back, and not cleared with every hold since it was taken.</summary>
    public bool Held => !m_Given && m_Owner.HoldRound == m_Round;

    public void Dispose()
    {
        if (m_Given) return;
        m_Given = true;
        if (m_Owner.HoldRound == m_Round) m_Owner.GiveBack(HoldKind);
    }

    /// <summary>Gives back the hold a field keeps, if any, and empties the field.</summary>
    public static void Release(ref TimeHold? hold)
    {
        var given = hold;
        hold = null;
        given?.Dispose();
    }
}
