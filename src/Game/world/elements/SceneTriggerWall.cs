/*
 * Carries a zombie over the wall by taking over its movement for the length of a climb. Trigger
 * contacts go through Check to TryClimb, which filters the role, puts it in the Climb state and
 * lists its id in m_RoleIds. From then on Advance, run from LateUpdate, looks up the listed roles,
 * and Step moves each from Climb to Ready, Drop and StandUp, then back to Follow. The phase, clip
 * number, drop start and landing point are kept on the role and its data, so one wall can serve
 * several climbers at once.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A climbable wall: zombies running into its trigger from behind may climb it, crouch on top, leap in an arc
/// to a point of its landing area and stand up to chase again. The wall drives the phases at the end of each frame.
/// </summary>
public class SceneTriggerWall : Behaviour
{
    public const int CanAngleParam = 12;
    const float DefaultCanAngle = 30;
    const float RayLift = 0.2f;
    const float RayLength = 2f;
    const float CheckInterval = 1f;

    public bool m_LockAngle;
    public bool m_HasClimb;
    public List<int> m_ClimbAnim = new();
    public float m_SpeedMin;
    public float m_SpeedMax;
    public bool m_HasReady;
    public List<int> m_ReadyAnim = new();
    public bool m_UseSlipRate;
    public bool m_UseClimbAngle = true;
    public float m_Gravity = 10;
    public float m_DropTime = 1;
    public SceneDropPosition? m_Drop;

    public BoxCollider? m_BoxCollider;
    public float m_Height;
    public readonly List<int> m_RoleIds = new();
    public float m_SelfAngle;
    public int m_Mask;
    public float m_CanAngle = DefaultCanAngle;
    bool m_DropTimeLogged;
    readonly RaycastHit[] m_Hits = new RaycastHit[4];

    protected override void Awake()
    {
        m_Mask = 1 << Layers.EnemyTrigger;
        gameObject.layer = Layers.EnemyTrigger;
        m_BoxCollider = GetComponent<BoxCollider>();
        if (m_BoxCollider != null) m_BoxCollider.isTrigger = true;
        m_SelfAngle = AimTools.GetAngleByVec3(transform.forward);
        // World height at which a climb ends, counted up from the transform's position: at Y 1, a
        // box 3 high with scale 2 gives 1 + 3 * 2 = 7.
        m_Height = transform.position.Y + (m_BoxCollider != null ? m_BoxCollider.size.Y * transform.lossyScale.Y : 0);
        m_CanAngle = ReadCanAngle();
        if (m_Drop == null)
        {
            Log.Warning("no drop cfg, name = {0}", gameObject.name);
            gameObject.SetActive(false);
        }
    }

    static float ReadCanAngle()
    {
        var row = DataRows.Get<DataTable_GameParam>(CanAngleParam);
        if (row != null && float.TryParse(row.Param, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v))
            return v;
        Log.Warning("GameParam row {0} gives no climb angle; {1} degrees is used.", CanAngleParam, DefaultCanAngle);
        return DefaultCanAngle;
    }

    protected override void OnTriggerEnter(Collider other) => Check(other);
    protected override void OnTriggerStay(Collider other) => Check(other);

    void Check(Collider other)
    {
        var role = other.GetComponent<Role>();
        if (role != null && !role.IsDeath) TryClimb(role);
    }

    /// <summary>The climb check of one role touching the wall; true when it starts climbing.</summary>
    public bool TryClimb(Role role)
    {
        float now = Time.time;
        if (now - role.m_ClimbCheckTime < CheckInterval) return false;
        // Stamped before the rolls, so a failed roll also costs the role a second; without that,
        // OnTriggerStay would keep rolling until one succeeded. SceneWalkOnWall reads the same
        // stamp to admit roles checked just now.
        role.m_ClimbCheckTime = now;
        var data = role.RoleData;
        if (data == null || data.Table == null) return false;
        if (m_UseSlipRate)
        {
            // Range leaves out its upper end, so the roll is 0 to 99: a rate of 30 passes on 0 to
            // 29, 0 never passes and 100 always does.
            if (Engine.Core.Random.Range(0, 100) >= data.Table.Sliprate) return false;
        }
        else if (data.m_NightMonster)
        {
            // A night monster rolls only while the night effect is on it; otherwise it goes on
            // without a roll.
            var ext = role.m_Extension;
            if (ext != null && ext.InNightEffect && Engine.Core.Random.Range(0, 100) >= data.Table.Climbrate) return false;
        }
        else if (Engine.Core.Random.Range(0, 100) >= data.Table.Climbrate) return false;

        if (role.m_ClimbType != RoleClimbType.None || role.CurStateType != RoleStateType.Follow) return false;
        var fwd = Flat(transform.forward);
        // It is the role's right axis that must lie within m_CanAngle of the wall's forward: with
        // 30 degrees allowed, 25 passes and 40 does not.
        if (m_UseClimbAngle && !data.m_NightMonster && AngleBetween(fwd, Flat(role.CachedTransform.right)) > m_CanAngle) return false;
        var pos = role.CachedTransform.position;
        // A positive dot product means the role is already past the wall's origin on its forward
        // side, so it is not coming from behind.
        if (Vector3.Dot(fwd, Flat(pos - transform.position)) > 0) return false;

        // The ray starts a little ahead and looks for this wall's own box, a trigger, hence
        // Collide; the role is snapped to the hit point. With no hit it climbs from where it
        // stands.
        int n = Physics.RaycastNonAlloc(pos + fwd * RayLift, fwd, m_Hits, RayLength, m_Mask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(m_Hits[i].collider, m_BoxCollider)) continue;
            role.CachedTransform.position = m_Hits[i].point;
            break;
        }

        // A climber that left its climb and came straight back is listed once.
        if (!m_RoleIds.Contains(role.Id)) m_RoleIds.Add(role.Id);
        // ToDrop needs the flag as it was before the climb, so it is carried across the state
        // change, whatever entering the state does to it.
        bool toDest = data.m_MoveToDest;
        role.m_StateMachine.ChangeState(RoleStateType.Climb);
        data.m_MoveToDest = toDest;
        role.OnTheGround = false;
        role.m_MoveObject.SetGravity(0);
        role.UseGravity(false);
        role.UseCollider(false);
        role.SetDir(m_SelfAngle, true);
        if (m_HasClimb)
        {
            int a = m_ClimbAnim.Count > 0 ? m_ClimbAnim[Engine.Core.Random.Range(0, m_ClimbAnim.Count)] : EmptyList("climb anim is null, name is : {0}");
            role.ChangeClimbType(RoleClimbType.Climb, ClipName("Climb", a));
            role.SetSpeedSizeY(Engine.Core.Random.Range(m_SpeedMin, m_SpeedMax));
            role.SetSpeedSizeX(0);
        }
        else ToReady(role);
        return true;
    }

    int EmptyList(string format)
    {
        Log.Warning(format, gameObject.name);
        return 1;
    }

    protected override void LateUpdate() => Advance();

    /// <summary>Moves every climber on by a phase where its phase is done, and lets go of one finished climber.</summary>
    public void Advance()
    {
        var entities = Game.Entity;
        int finished = -1;
        for (int i = m_RoleIds.Count - 1; i >= 0; i--)
        {
            if (entities?.GetGameEntity(m_RoleIds[i]) is not Role role)
            {
                // Hidden or gone: it will never finish here, so it must not stay listed.
                m_RoleIds.RemoveAt(i);
                // The removal moved the later entries down by one: a finished index of 3 becomes 2
                // when entry 1 goes.
                if (finished > i) finished--;
                continue;
            }
            if (role.IsDeath || role.m_ClimbType == RoleClimbType.None)
            {
                // Keeps the first one found, which has the highest index; other finished climbers
                // wait for later frames.
                if (finished < 0) finished = i;
                continue;
            }
            Step(role);
        }
        if (finished >= 0) m_RoleIds.RemoveAt(finished);
    }

    void Step(Role role)
    {
        switch (role.m_ClimbType)
        {
            case RoleClimbType.Climb:
                if (role.CachedTransform.position.Y >= m_Height) ToReady(role);
                break;
            case RoleClimbType.Ready:
                if (AnimDone(role)) ToDrop(role);
                break;
            case RoleClimbType.Drop:
                if (Time.time - role.m_DropTime > m_DropTime) ToStandUp(role);
                break;
            case RoleClimbType.StandUp:
                if (AnimDone(role)) role.m_StateMachine.ChangeState(RoleStateType.Follow);
                break;
        }
    }

    static bool AnimDone(Role role) => role.m_Extension == null || role.m_Extension.AnimComplete(role.m_ClimbAnim, 1);

    void ToReady(Role role)
    {
        // Picked even when the ready phase is skipped, because the drop and stand-up clips use the
        // same number.
        int n = m_ReadyAnim.Count > 0 ? m_ReadyAnim[Engine.Core.Random.Range(0, m_ReadyAnim.Count)] : EmptyList("ready anim is null, name is : {0}");
        role.m_ClimbAnimIndex = n;
        if (!m_HasReady)
        {
            ToDrop(role);
            return;
        }
        role.ChangeClimbType(RoleClimbType.Ready, ClipName("ReadyToJump", n));
        role.SetSpeedSizeY(0);
        role.ResetGravityVelocity();
    }

    void ToDrop(Role role)
    {
        var data = role.RoleData!;
        Vector3 dest;
        // A destination set before the climb is used once and its flag cleared; otherwise the drop
        // area picks a random point.
        if (data.m_MoveToDest)
        {
            dest = data.m_DestPosition;
            data.m_MoveToDest = false;
        }
        else dest = m_Drop != null ? m_Drop.RandomPosition() : role.CachedTransform.position;
        var pos = role.CachedTransform.position;
        float angle = AimTools.GetFromToPosAngle(pos, dest);
        role.m_MoveObject.Angle = angle;
        // Movement heads for the landing point in either case; m_LockAngle only keeps the body
        // facing the wall's way.
        role.SetDir(m_LockAngle ? m_SelfAngle : angle, true);
        role.ChangeClimbType(RoleClimbType.Drop, ClipName("Drop", role.m_ClimbAnimIndex));
        role.m_DropTime = Time.time;
        data.m_DestPosition = dest;
        role.UseFallLayer(true);
        role.UseGravity(false);
        role.m_MoveObject.SetGravity(m_Gravity);
        float t = ArcTime();
        // Solves dest.Y = pos.Y + v*t - g*t*t/2 for v. From 3 units up with gravity 10 and t = 1,
        // v = 5 - 3 = 2, and after that second the height has changed by 2 - 5 = -3. The flat
        // distance is covered evenly over the same time.
        role.SetSpeedSizeY(m_Gravity * t * 0.5f - (pos.Y - dest.Y) / t);
        role.SetSpeedSizeX(new Vector2(dest.X - pos.X, dest.Z - pos.Z).Length() / t);
    }

    /// <summary>The arc's flight time; none or a negative one would give infinite speeds, so one physics step at least.</summary>
    float ArcTime()
    {
        float step = Time.fixedDeltaTime > 0 ? Time.fixedDeltaTime : 0.02f;
        if (m_DropTime >= step) return m_DropTime;
        if (!m_DropTimeLogged) Log.Warning("Wall '{0}' has drop time {1}: the arc takes {2} s.", gameObject.name, m_DropTime, step);
        m_DropTimeLogged = true;
        return step;
    }

    void ToStandUp(Role role)
    {
        var dest = role.RoleData!.m_DestPosition;
        role.UseCollider(true);
        // A frame seldom falls exactly on the arc's end, so the role is set on the landing point
        // and GroundPosY takes its height.
        role.CachedTransform.position = dest;
        role.UseGravity(true);
        role.m_MoveObject.ResetGravity();
        role.m_MoveObject.GroundPosY = dest.Y;
        role.OnTheGround = true;
        role.ResetGravityVelocity();
        role.ChangeClimbType(RoleClimbType.StandUp, ClipName("StandUp", role.m_ClimbAnimIndex));
        role.m_Extension?.ShadowSetActive(true);
        role.SetSpeedSizeX(0);
        role.SetSpeedSizeY(0);
    }

    // The clip names are few and fixed per wall: cached so a climb does not build strings.
    static readonly Dictionary<(string, int), string> s_Names = new();

    static string ClipName(string prefix, int n)
    {
        if (!s_Names.TryGetValue((prefix, n), out var name)) s_Names[(prefix, n)] = name = prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        // A direction with no length gives 0, which passes the angle check, instead of dividing by
        // zero.
        if (la < 1e-6f || lb < 1e-6f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * 180f / MathF.PI;
    }
}
