/*
 * Fires a volley whose size is settled at each use. Initialize lays out the base count; Use asks
 * event listeners for extra projectiles, calls Check again only when the total differs from the
 * current layout or that layout is incomplete, then rolls the delays and hands the result to
 * CreateBullets. Check turns table rows into two arrays with matching indexes, the projectiles to
 * fire and their delay bounds, so both must be rebuilt together. It needs the skill that the base
 * Initialize stores.
 */
using System.Globalization;
using System.Numerics;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A set of projectiles whose size the caster's buffs can raise, each set laid out by the AddBullet table for
/// that count. A count without a complete layout fires the layout for twelve.
/// </summary>
public class SkillSetBulletCount : SkillLogic
{
    public const int MaxCount = 12;
    public int m_BulletCount = 1;
    [NonSerialized] public DataTable_AddBullet?[] m_Datas = Array.Empty<DataTable_AddBullet?>();
    public StLogicBullet[] m_Blts = Array.Empty<StLogicBullet>();
    /// <summary>
    /// The count last laid out. Use compares its total with this, so an unchanged count does not
    /// walk the table again.
    /// </summary>
    public int m_CurNum;
    public bool m_Error;
    // The filled slots with their delays rolled for the current use, and each slot's delay bounds.
    StLogicBullet[] m_Fire = Array.Empty<StLogicBullet>();
    Vector2[] m_Delays = Array.Empty<Vector2>();

    /// <summary>The projectiles of the current layout that will be fired.</summary>
    public ReadOnlySpan<StLogicBullet> Fired => m_Fire;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        m_CurNum = Math.Clamp(m_BulletCount, 0, MaxCount);
        Check();
    }

    public override void Use()
    {
        base.Use();
        var caster = Caster;
        if (caster == null) return;
        int add = 0;
        var events = Game.Event;
        if (events != null)
        {
            var e = CreateBulletCountEventArgs.Create(_skill.SkillID, caster.Id);
            events.FireNow(this, e);
            // Listeners have added their share by the time FireNow returns; the sum is read before
            // the pooled record goes back for reuse.
            add = e.AddCount;
            ReferencePool.Release(e);
        }
        int n = m_BulletCount + add;
        if (n > MaxCount)
        {
            Log.Warning("error bullet num = {0} > 12, SkillID = {1}", n, _skill.SkillID);
            n = MaxCount;
        }
        if (n < 0) n = 0;
        if (n != m_CurNum)
        {
            m_CurNum = n;
            Check();
        }
        // The count stays at twelve after this, so the next use with the same short count runs
        // Check twice again. If twelve is incomplete too, its filled slots still fire.
        if (m_Error)
        {
            m_CurNum = MaxCount;
            Check();
        }
        for (int i = 0; i < m_Fire.Length; i++)
        {
            var d = m_Delays[i];
            // Rolled in whole hundredths with the upper bound left out: bounds 0.25 and 0.5 give
            // 0.25 to 0.49. A result of 0 makes CreateBullets fire that projectile at once.
            m_Fire[i].beginTime = Ashveil.Engine.Core.Random.Range((int)(d.X * 100), (int)(d.Y * 100)) / 100f;
        }
        CreateBullets(m_Fire);
        PlayEffect(_skill.CastParameter);
    }

    /// <summary>
    /// Also ends the effects and sound of the cast, which the inherited Stop leaves running.
    /// </summary>
    public override void Aborted()
    {
        ClearBulletTimer();
        LogicFinished = true;
        SetMassAndState(false);
        StopEffect();
    }

    /// <summary>Lays the set out for <see cref="m_CurNum"/> from the AddBullet rows of this skill, last slot first.</summary>
    public void Check()
    {
        int n = Math.Clamp(m_CurNum, 0, MaxCount);
        if (m_Datas.Length != n) m_Datas = new DataTable_AddBullet?[n];
        if (m_Blts.Length != n) m_Blts = new StLogicBullet[n];
        // The arrays are reused when the count is unchanged, and an old row left in a slot would
        // pass for a filled one below.
        Array.Clear(m_Datas);
        Array.Clear(m_Blts);
        var delays = new Vector2[n];
        int slot = n - 1;
        var table = Game.DataTable?.GetDataTable<DataTable_AddBullet>();
        int skillId = _skill?.SkillID ?? 0;
        if (table != null)
            foreach (var row in table)
            {
                if (slot < 0) break;
                if (row.SkillID != skillId || row.BulletNum != n) continue;
                if (!TryVector(row.PosOffset, out var offset) || !TryDelay(row.BeginTime, out var delay))
                {
                    Log.Warning("AddBullet {0} of skill {1} has a bad PosOffset '{2}' or BeginTime '{3}': skipped.", row.Id, skillId, row.PosOffset, row.BeginTime);
                    // A skipped row uses up no slot, so the next matching row takes it.
                    continue;
                }
                m_Datas[slot] = row;
                m_Blts[slot] = new StLogicBullet(row.BulletID, offset, row.StaticAngle, 0, row.RandomAngle, 0, null);
                delays[slot] = delay;
                slot--;
            }
        // With n = 3 and two good rows, slots 2 and 1 are filled and slot ends at 0: an error,
        // with 3 - 1 - 0 = 2 projectiles to fire.
        m_Error = slot >= 0;
        if (m_Error) Log.Warning("error bullet num = {0}, SkillID = {1}", n, skillId);
        // Only filled slots fire: an incomplete layout never sends empty records.
        int filled = n - 1 - slot;
        m_Fire = new StLogicBullet[filled];
        m_Delays = new Vector2[filled];
        for (int i = 0, k = 0; i < n; i++)
        {
            if (m_Datas[i] == null) continue;
            m_Fire[k] = m_Blts[i];
            m_Delays[k] = delays[i];
            k++;
        }
    }

    static bool TryVector(string? s, out Vector3 v)
    {
        v = Vector3.Zero;
        if (string.IsNullOrWhiteSpace(s)) return true;
        var parts = s.Split(',');
        if (parts.Length != 3) return false;
        Span<float> f = stackalloc float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out f[i])) return false;
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    /// <summary>
    /// One number serves as both bounds, so "0.5" gives (0.5, 0.5); blank text means no delay and
    /// still succeeds.
    /// </summary>
    static bool TryDelay(string? s, out Vector2 d)
    {
        d = Vector2.Zero;
        if (string.IsNullOrWhiteSpace(s)) return true;
        var parts = s.Split(',');
        if (parts.Length is < 1 or > 2) return false;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float a)) return false;
        float b = a;
        if (parts.Length == 2 && !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out b)) return false;
        d = new Vector2(a, b);
        return true;
    }
}
