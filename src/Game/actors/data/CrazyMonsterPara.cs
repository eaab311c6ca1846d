using Ashveil.Engine;

namespace Ashveil;

/// <summary>A zombie's frenzy: strength, its weight on the body mass, move and animation speed factors and a delay.</summary>
public sealed class CrazyMonsterPara
{
    public float para;
    public float mass;
    public float moveSpeed;
    public float animSpeed;
    public float delayTime;

    /// <summary>
    /// Rolls the frenzy of a wave spawn from the row's seven MonsterPara values; a row with fewer has no frenzy
    /// (logged once for the row).
    /// </summary>
    public static CrazyMonsterPara? FromRow(DataTable_Role row) => FromRow(row, null);

    /// <summary>The same, rolled into <paramref name="into"/> when one is given (a record being reused).</summary>
    public static CrazyMonsterPara? FromRow(DataTable_Role row, CrazyMonsterPara? into)
    {
        var p = row.MonsterPara;
        if (p == null || p.Count == 0) return null;
        if (p.Count < 7)
        {
            RowWarnings.Once("MonsterPara", row.Id, "Role {0} has {1} MonsterPara values, seven are needed: no frenzy.", row.Id, p.Count);
            return null;
        }
        var c = into ?? new CrazyMonsterPara();
        c.para = Ashveil.Engine.Core.Random.Range(p[0], p[1]);
        c.mass = p[2];
        c.moveSpeed = p[3];
        c.animSpeed = p[4];
        c.delayTime = Ashveil.Engine.Core.Random.Range(p[5], p[6]);
        return c;
    }
}
