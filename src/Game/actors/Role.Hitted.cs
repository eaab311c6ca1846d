/*
 * Turns one bullet and its hit effect row into what the struck role does and shows. OnHittedReact
 * runs the parts in order, and each part checks its own conditions, so a hit that fails to stagger
 * can still add buffs, stop time and splash. Animations and effects come from flat lists of pairs,
 * where a random k picks items 2k and 2k+1. Delayed effects wait on the render timer under the
 * serial of the current life, and ReleaseDeath in the death code raises that serial and empties
 * the records kept here.
 */
using System.Globalization;
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// How a role reacts to a hit it survives: on-hit buffs, a push or pull, a stagger, a flash, the hit stop
// and the hit effects on a body node.
public sealed partial class Role
{
    /// <summary>
    /// Indexed by the number of HittedEffectType, so the order must follow that enum; entry 0 is
    /// what StopHitEffectAnim returns to.
    /// </summary>
    public static readonly string[] sHittedEffectType = { "Normal", "Behitted", "Fire", "Frozen" };

    public string m_HittedAnim = string.Empty;
    public HittedEffectType m_HittedEffectType = HittedEffectType.Normal;
    public int m_CurHitEffectId;
    public int m_CurHittedEffectId;
    public bool m_InControl;
    /// <summary>
    /// Filled and emptied within one hit stop, so it allocates no list per hit and keeps no hold on
    /// entities afterwards.
    /// </summary>
    readonly List<Entity> m_StopScratch = new();

    public bool Caught => CurStateType == RoleStateType.Caught;

    void OnHittedReact(Bullet bullet, DataTable_HitEffect row, float angle)
    {
        OnHittedAddBuff(bullet);
        OnHittedState(bullet, row);
        if (row.YellowEffect == 1 && (m_HittedEffectType == HittedEffectType.Normal || m_HittedEffectType == HittedEffectType.Hitted))
            PlayHitEffectAnim(HittedEffectType.Hitted, 0, UpBodyLayer);
        OnHittedStopTimeScale(bullet, row);
        OnHittedAddEffect(bullet, row, angle);
    }

    public void OnHittedAddBuff(Bullet bullet)
    {
        foreach (var pair in bullet.Buffs)
            if (pair.Value >= Ashveil.Engine.Core.Random.Range(0, 100)) AddBuffByBullet(pair.Key, bullet);
        var row = bullet.DataTable;
        if (row == null) return;
        if (!string.IsNullOrEmpty(row.HittedBuff2))
        {
            // With "11,30;12,50" a draw of 29 gives 11, since 30 > 29; a draw of 30 gives 12,
            // since 80 > 30; a draw of 85 gives 0 and no buff.
            int id = PickWeightedBuff(row.Id, row.HittedBuff2, Ashveil.Engine.Core.Random.Range(0, 100));
            if (id > 0) AddBuffByBullet(id, bullet);
        }
        if (row.RangeBuff > 0) AddBuffByBullet(row.RangeBuff, bullet);
    }

    /// <summary>
    /// The buff of "id,weight;id,weight" whose running weight first passes the draw; 0 when none does.
    /// A bad item is logged and skipped.
    /// </summary>
    public static int PickWeightedBuff(int bulletId, string items, int draw)
    {
        int sum = 0;
        foreach (var item in items.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(',');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int weight))
            {
                Log.Warning("Bullet {0}: weighted buff '{1}' is not two whole numbers: skipped.", bulletId, item);
                continue;
            }
            // A skipped item adds no weight, so its share goes to the items after it or to no buff
            // at all.
            sum += weight;
            if (sum > draw) return id;
        }
        return 0;
    }

    /// <summary>
    /// Rolls once for push and stagger together. The state test relies on the enum's order: a role
    /// in a state ranked after Hitted is neither moved nor staggered. Where a move type applies,
    /// the angle used is also written back to the bullet.
    /// </summary>
    public void OnHittedState(Bullet bullet, DataTable_HitEffect row)
    {
        if (CurStateType > RoleStateType.Hitted) return;
        if (!(Ashveil.Engine.Core.Random.Range(0, 100) < row.HittedProbability)) return;
        if (row.HittedT > 0)
        {
            // The role's resistance less the strength of the hit. With 120 against 30, r is 90 and
            // the role is moved; with 120 against 20, r is 100, so the move is stopped and the
            // bullet keeps its own angle.
            int r = HittedMove - row.HittedMove;
            if (row.HittedMoveType == 1)
            {
                if (r < 100)
                {
                    // A pull runs from the role to the bullet; the push below runs the other way,
                    // or along the bullet's flight when HittedDir is off.
                    float a = AimTools.GetFromToPosAngle(CachedTransform.position, bullet.CachedTransform.position);
                    bullet.HittedAngle = a;
                    m_MoveObject.OnHittedPull(row, a, r);
                }
                else
                {
                    m_MoveObject.OnHittedPullStop();
                    bullet.HittedAngle = bullet.GetAngle();
                }
            }
            else if (row.HittedMoveType == 0)
            {
                if (r < 100)
                {
                    float a = row.HittedDir ? AimTools.GetFromToPosAngle(bullet.CachedTransform.position, CachedTransform.position) : bullet.GetAngle();
                    m_MoveObject.OnHitted(row, a, r);
                    bullet.HittedAngle = a;
                }
                else
                {
                    m_MoveObject.OnHittedStop();
                    bullet.HittedAngle = bullet.GetAngle();
                }
            }
        }
        var anims = row.HittedAnim;
        // Power resists the stagger alone: the push or pull above has already been applied. Fewer
        // than two items hold no name and time pair.
        if (anims == null || anims.Count < 2 || HittedPower >= row.HittedPower) return;
        // Whole division drops an unpaired last item: five items give k as 0 or 1, and k = 1 reads
        // items 2 and 3.
        int k = Ashveil.Engine.Core.Random.Range(0, anims.Count / 2);
        if (!float.TryParse(anims[2 * k + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || !float.IsFinite(time))
        {
            Log.Warning("HitEffect {0}: hit animation time '{1}' is not a number: no stagger.", row.Id, anims[2 * k + 1]);
            return;
        }
        m_HittedAnim = anims[2 * k];
        SetHitted(m_HittedAnim, bullet, row.HittedDir, time);
    }

    /// <summary>Staggers facing the blow: turned away from where it came from, held for the time.</summary>
    public void SetHitted(string anim, Bullet bullet, bool fromBullet, float time)
    {
        // The direction the blow travels; half a turn on from it, the role looks back towards
        // where the blow came from.
        float dir = fromBullet ? AimTools.GetFromToPosAngle(bullet.CachedTransform.position, CachedTransform.position) : bullet.GetAngle();
        float face = AimTools.ClampAngle(dir + 180);
        m_Weapon.ClearSpeed();
        if (IsFullBody) m_MoveObject.Angle = face;
        SetDir(face, false);
        var state = m_StateMachine.ChangeState(RoleStateType.Hitted);
        // ChangeState can return null; the hold time is then not set, though the animation below
        // still plays.
        if (state != null) state.m_MaxTime = time;
        PlayBodyAnim(anim, 0);
    }

    /// <summary>
    /// A plain hit flash does not replace a fire or ice look that is still on.
    /// </summary>
    public void PlayHitEffectAnim(HittedEffectType type, float normalizedTime, int layer)
    {
        if (type == HittedEffectType.Hitted && (m_HittedEffectType == HittedEffectType.Fire || m_HittedEffectType == HittedEffectType.Ice)) return;
        m_HittedEffectType = type;
        m_Extension?.PlayAnim(sHittedEffectType[(int)type], layer, normalizedTime);
    }

    /// <summary>
    /// Ends the look only if it is the current one: when ice has replaced fire, stopping fire
    /// leaves the ice showing.
    /// </summary>
    public void StopHitEffectAnim(HittedEffectType type)
    {
        if (m_HittedEffectType != type) return;
        m_Extension?.PlayAnim(sHittedEffectType[0], UpBodyLayer, 0);
        m_HittedEffectType = HittedEffectType.Normal;
    }

    /// <summary>
    /// The struck role stops in every case where the row has items. Type 2 spreads the stop over
    /// the group, and type 1 gives it to the bullet's owner, if that is still a role in play.
    /// </summary>
    public void OnHittedStopTimeScale(Bullet bullet, DataTable_HitEffect row)
    {
        var items = StopItems(row);
        if (items.Length == 0) return;
        AddStopTimeScale(items);
        if (row.StopType == 2)
        {
            var group = Game.Entity?.GetEntityGroup(IsControlled ? EntityExtension.HeroGroup : EntityExtension.RoleGroup);
            if (group == null) return;
            m_StopScratch.Clear();
            group.GetAllEntities(m_StopScratch);
            foreach (var e in m_StopScratch)
                if (e.Logic is Role r) r.AddStopTimeScale(items);
            m_StopScratch.Clear();
        }
        else if (row.StopType == 1 && bullet.Data != null && Game.Entity?.GetGameEntity(bullet.Data.OwnerId) is Role owner)
            owner.AddStopTimeScale(items);
    }

    public void OnHittedAddEffect(Bullet bullet, DataTable_HitEffect row, float angle)
    {
        var nodes = row.HittedPos;
        if (nodes == null || nodes.Count == 0) return;
        // Drawn once, so both effects of the hit sit on the same body node.
        int node = nodes[Ashveil.Engine.Core.Random.Range(0, nodes.Count)];
        var pos = bullet.CachedTransform.position;
        int id = AddHitEffect(row.HitEffectIDs, node, -1, pos, m_CurHitEffectId);
        if (id > 0) m_CurHitEffectId = id;
        id = AddHitEffect(row.HittedEffectIDs, node, angle, pos, m_CurHittedEffectId);
        if (id > 0) m_CurHittedEffectId = id;
    }

    /// <summary>
    /// Returns the chosen id even when its show is delayed, or -1 without a pair. From 501, 0, 502,
    /// 0.2, k = 1 gives effect 502 after a delay of 0.2.
    /// </summary>
    public int AddHitEffect(IReadOnlyList<float>? pairs, int node, float angle, Vector3 position, int lastId)
    {
        if (pairs == null || pairs.Count < 2) return -1;
        int k = Ashveil.Engine.Core.Random.Range(0, pairs.Count / 2);
        int id = (int)pairs[2 * k];
        if (id <= 0) return id;
        float delay = pairs[2 * k + 1];
        if (delay > 0)
        {
            int guid = m_RenderTimer.AddTimer(1, delay, m_OnLateHitEffect);
            m_LateHitEffects[guid] = new LateHitEffect { Id = id, Node = node, Angle = angle, Position = position, Serial = m_HitEffectSerial };
        }
        else ShowHitEffect(id, node, angle, position);
        return id;
    }

    struct LateHitEffect
    {
        public int Id, Node, Serial;
        public float Angle;
        public Vector3 Position;
    }

    /// <summary>
    /// Keyed by timer guid, which lets one shared delegate serve all delayed effects without a
    /// closure for each.
    /// </summary>
    readonly Dictionary<int, LateHitEffect> m_LateHitEffects = new(4);
    readonly TimerMgr.TimerFunc m_OnLateHitEffect;
    // Bumped on hide, so that a late hit effect of the last life does not land on the next one.
    int m_HitEffectSerial;

    void OnLateHitEffect(float dt, int guid)
    {
        // Remove takes the entry out even when its serial is stale; an entry already cleared on
        // release shows nothing.
        if (!m_LateHitEffects.Remove(guid, out var e) || e.Serial != m_HitEffectSerial) return;
        ShowHitEffect(e.Id, e.Node, e.Angle, e.Position);
    }

    public void ShowHitEffect(int effectId, int node, float angle, Vector3 position)
    {
        var entities = Game.Entity;
        // Checked here because a delayed effect may come due after the role has died or hidden.
        if (m_Death || entities == null || !Visible) return;
        var data = EffectData.Take(entities.GenerateSerialId(), effectId, Id);
        data.Position = position;
        data.BodyNodeId = node;
        data.RandomAngle = angle;
        KeepHitEffect(entities, data.Id);
        entities.ShowEffect<Effect>(data);
    }

    // A body under steady fire shows only its latest splashes: held still by hit stop after hit stop, the
    // ones on it would never run out their time and would pile up by the hundred on a zombie that will not die.
    public const int KeptHitEffects = 6;
    readonly int[] m_KeptHitEffects = new int[KeptHitEffects];
    int m_NextKeptHitEffect;

    void KeepHitEffect(EntityComponent entities, int id)
    {
        // The next slot to write holds the oldest id, and 0 means empty. After six effects the
        // index is back at 0, so the seventh hides the first.
        int oldest = m_KeptHitEffects[m_NextKeptHitEffect];
        m_KeptHitEffects[m_NextKeptHitEffect] = id;
        m_NextKeptHitEffect = (m_NextKeptHitEffect + 1) % KeptHitEffects;
        // One already gone is left alone: marking it would hold its id among those to hide for good.
        if (oldest != 0 && (entities.HasEntity(oldest) || entities.IsLoadingEntity(oldest))) AimTools.HideEntity(oldest);
    }

    /// <summary>
    /// Drops the ids without hiding their effects, so the next life starts with empty slots.
    /// </summary>
    void ForgetKeptHitEffects()
    {
        Array.Clear(m_KeptHitEffects);
        m_NextKeptHitEffect = 0;
    }

    /// <summary>
    /// Relies on the enum's order: in Stop or a state after it, the role keeps its state and the
    /// animation is not played.
    /// </summary>
    public void SetCaught(string anim, float time)
    {
        if (CurStateType >= RoleStateType.Stop) return;
        m_StateMachine.ChangeState(RoleStateType.Caught);
        PlayBodyAnim(anim, 0);
    }
}
