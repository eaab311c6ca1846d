using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A survivor's walking path: its walkable variants and whether it walks again at the end. A path joining two
/// groups is walked by reassigned camp NPCs, a group's loop path by that group's NPCs; a plain path (no groups)
/// may spawn its own walkers and sends strangers that touch it on their way.
/// </summary>
public class SurvivorMovePath : Behaviour
{
    public CampGroup m_From;
    public CampGroup m_To;
    public CampGroup m_LoopType;
    public bool m_Loop;
    public List<SurvivorMovePathChild> m_Points = new();
    public int m_RoleId;
    public List<int> m_RandomIds = new();
    public float m_DelayTime;
    public int m_GunId;

    [NonSerialized] public float m_CurTime;
    [NonSerialized] public int m_EID;
    [NonSerialized] public readonly HashSet<int> m_Roles = new();
    // Every role this path spawned that may still be about, walking or not: they leave with the path.
    [NonSerialized] readonly List<int> m_Spawned = new();
    [NonSerialized] public bool m_ShowRole;

    public bool IsPlain => m_From == CampGroup.None && m_To == CampGroup.None && m_LoopType == CampGroup.None;

    /// <summary>Where walkers of this path appear: its first route's first baked point, else the path object.</summary>
    public Vector3 StartPosition
    {
        get
        {
            foreach (var c in m_Points)
                if (c != null && c.m_Position.Count > 0) return c.m_Back ? c.m_Position[^1] : c.m_Position[0];
            return transform.position;
        }
    }

    /// <summary>Where a walk of the given direction begins: its first route's first baked point that way.</summary>
    public Vector3 StartPositionWalked(bool back)
    {
        foreach (var c in m_Points)
            if (c != null && c.m_Position.Count > 0) return back ? c.m_Position[^1] : c.m_Position[0];
        return transform.position;
    }

    public void SetBack(bool back)
    {
        foreach (var c in m_Points) if (c != null) c.m_Back = back;
    }

    // Routes are data to walk, not scene objects: only one marked for debugging stays on to be seen.
    protected override void Awake()
    {
        foreach (var c in m_Points)
            if (c != null && !c.m_Debug && !ReferenceEquals(c.gameObject, gameObject)) c.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        m_Roles.Clear();
        m_EID = 0;
        if (m_RoleId > 0) ShowRole(m_RoleId);
        m_ShowRole = m_RandomIds.Count > 0;
        if (m_ShowRole) ShowRandom();
    }

    // A path switched off (the camp turned into a defence ground) takes its strangers with it.
    protected override void OnDisable() => HideOwn();

    protected override void OnDestroy() => HideOwn();

    void HideOwn()
    {
        m_ShowRole = false;
        m_EID = 0;
        var entities = Game.Entity;
        if (entities != null)
            foreach (int id in m_Spawned)
                if (entities.HasEntity(id) || entities.IsLoadingEntity(id)) AimTools.HideEntity(id);
        m_Spawned.Clear();
        m_Roles.Clear();
    }

    /// <summary>The roles this path spawned that are still shown or loading.</summary>
    public int SpawnedAlive
    {
        get
        {
            var entities = Game.Entity;
            if (entities == null) return 0;
            int n = 0;
            foreach (int id in m_Spawned) if (entities.HasEntity(id) || entities.IsLoadingEntity(id)) n++;
            return n;
        }
    }

    public void ShowRole(int roleId)
    {
        if (Game.Entity == null) { Log.Warning("No entity component: path '{0}' spawns no role {1}.", name, roleId); return; }
        int id = Game.Entity.GenerateSerialId();
        m_EID = id;
        m_Roles.Add(id);
        ForgetGone();
        m_Spawned.Add(id);
        var data = new RoleData(id, roleId, CampType.NPC, false, false)
        {
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-{1}", CampType.Hero, id),
            Position = StartPosition,
            DefActive = false,
        };
        data.SetPassPara(1, 1, 1);
        Game.Entity.ShowRole<Role>(data, CampType.NPC);
    }

    // Strangers that finished their walk are gone already: the list keeps only those that may still be about.
    void ForgetGone()
    {
        var entities = Game.Entity;
        if (entities == null) return;
        for (int i = m_Spawned.Count - 1; i >= 0; i--)
            if (!entities.HasEntity(m_Spawned[i]) && !entities.IsLoadingEntity(m_Spawned[i])) m_Spawned.RemoveAt(i);
    }

    public void ShowRandom()
    {
        m_CurTime = 0;
        if (m_RandomIds.Count == 0) return;
        ShowRole(m_RandomIds[Ashveil.Engine.Core.Random.Range(0, m_RandomIds.Count)]);
    }

    protected override void Update()
    {
        if (m_EID > 0)
        {
            if (Game.Entity?.GetEntity(m_EID)?.Logic is not Role role) return;
            role.CachedTransform.position = StartPosition;
            role.m_RandomSurvivor = true;
            role.m_Extension?.HideHpUi(true);
            m_EID = 0;
            role.AddWeapon(Gun());
            return;
        }
        if (!m_ShowRole) return;
        m_CurTime += Time.deltaTime;
        if (m_CurTime > m_DelayTime) ShowRandom();
    }

    WeaponItemData? Gun()
    {
        if (m_GunId <= 0) return null;
        var row = Game.DataTable?.GetDataTable<DataTable_Weapon>()?.GetDataRow(m_GunId);
        if (row == null) { Log.Warning("Path '{0}' arms with weapon {1}, which is not in the Weapon table.", name, m_GunId); return null; }
        return new WeaponItemData(m_GunId, 1, row.ClipBullet, row.InitialBullet);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlain) return;
        var role = other.GetComponentInParent<Role>();
        if (role == null || !role.Available) return;
        if (role.IsHero)
        {
            CampGameController.Instance?.Survivors?.SetInitPos(StartPosition);
            return;
        }
        if (role.CurStateType == RoleStateType.Survivor) return;
        bool own = m_Roles.Remove(role.Id);
        if (own || (m_RoleId <= 0 && !m_ShowRole)) role.m_StateMachine.ChangeState(RoleStateType.Survivor, this);
    }
}

/// <summary>
/// One walkable variant: points sampled one per 0.033 s step at its speed, the stops among them (ascending
/// point indices) with their events, walk animations, turning speed, speech and a use cap.
/// </summary>
public class SurvivorMovePathChild : Behaviour
{
    public const float BakeStep = 0.033f;
    public const int BakeStepCap = 1024;

    public bool m_Debug;
    public float m_Speed = 3f;
    /// <summary>The authored way points, first to last, in world space.</summary>
    [WithinWorld] public List<Vector3> m_Points = new();
    [WithinWorld] public List<Vector3> m_Position = new();
    public List<int> m_PosIndex = new();
    public List<string> m_Anim = new() { "Walk_01", "Walk_02", "Walk_03" };
    public int m_AngleSpeed = 100;
    public List<int> m_Dialogs = new();
    public float m_DialogTime;
    public int m_Number = 100;
    public int m_CurNumber;
    public bool m_Back;
    public List<SurvivorMovePathChildEvent> m_Events = new();

    /// <summary>
    /// Walks the way points as a walker would, in fixed steps at the route's speed and turning speed, and keeps
    /// every step's position; a leg that climbs or falls gets its heights as a straight ramp. Left alone while a
    /// camp runs, since walkers are reading the lists then.
    /// </summary>
    public void Bake()
    {
        if (CampGameController.Instance != null) return;
        m_Position.Clear();
        m_PosIndex.Clear();
        if (m_Points.Count < 2) return;
        var at = m_Points[0];
        float heading = Heading(at, m_Points[1]);
        float move = m_Speed * BakeStep;
        float turn = m_AngleSpeed * BakeStep * MathF.PI / 180f;
        float near = m_Speed * 0.05f;
        for (int k = 0; k + 1 < m_Points.Count; k++)
        {
            var to = m_Points[k + 1];
            int first = m_Position.Count;
            for (int step = 0; step < BakeStepCap; step++)
            {
                float want = Heading(at, to);
                float diff = MathF.IEEERemainder(want - heading, 2 * MathF.PI);
                heading += Math.Clamp(diff, -turn, turn);
                at += new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * move;
                m_Position.Add(at);
                float dx = to.X - at.X, dz = to.Z - at.Z;
                if (dx * dx + dz * dz <= near * near) break;
            }
            float d = to.Y - m_Points[k].Y;
            int n = m_Position.Count - first;
            if (MathF.Abs(d) > 1e-4f && n > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    var p = m_Position[first + i];
                    m_Position[first + i] = new Vector3(p.X, to.Y - d * (n - 1 - i) / n, p.Z);
                }
                at.Y = to.Y;
            }
            m_PosIndex.Add(m_Position.Count);
        }
    }

    static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z);

    public enum SurvivorMovePathChildType { Dialog = 0, Anim = 1, Stop = 2 }

    /// <summary>A stop event, authored with the route; each role walking the path acts on its own copy.</summary>
    [Serializable]
    public sealed class SurvivorMovePathChildEvent
    {
        public int m_Id;
        public SurvivorMovePathChildType m_ActiveType;
        public int m_RandomValue = 100;
        public string m_Name = string.Empty;
        public float m_Time;
        public List<int> m_Random = new();
        [NonSerialized] public bool m_Done;
        [NonSerialized] public bool m_Show;
        /// <summary>The walker acting on this copy and the walk animation it goes back to.</summary>
        [NonSerialized] public Role? m_Role;
        [NonSerialized] public string? m_LastAnim;
        TimerMgr.TimerFunc? m_OnTime;
        int m_TimerId;

        public SurvivorMovePathChildEvent() { }

        public SurvivorMovePathChildEvent(SurvivorMovePathChildEvent template)
        {
            m_Id = template.m_Id;
            m_ActiveType = template.m_ActiveType;
            m_RandomValue = template.m_RandomValue;
            m_Name = template.m_Name;
            m_Time = template.m_Time;
            m_Random = new List<int>(template.m_Random);
        }

        /// <summary>Acts once per reset; a pause or an animation is done after its time on the role's frame timer.</summary>
        public void Show(Role role, string backAnim)
        {
            if (m_Show) return;
            m_Show = true;
            if (Ashveil.Engine.Core.Random.Range(0, 100) >= m_RandomValue)
            {
                m_Done = true;
                return;
            }
            m_Role = role;
            m_LastAnim = backAnim;
            switch (m_ActiveType)
            {
                case SurvivorMovePathChildType.Dialog:
                    // The walker says its line and walks on: the stop does not wait for the bubble.
                    m_Done = true;
                    AimTools.RolePlayRandomDialog(role, m_Random);
                    break;
                case SurvivorMovePathChildType.Stop:
                    role.m_Weapon.ClearSpeed();
                    Later(role);
                    break;
                case SurvivorMovePathChildType.Anim:
                    role.PlayAllAnim(m_Name);
                    Later(role);
                    break;
            }
        }

        // One cached callback per copy: a walker pausing at its stops allocates nothing.
        void Later(Role role)
        {
            if (!(m_Time > 0))
            {
                Finish();
                return;
            }
            m_OnTime ??= OnTime;
            m_TimerId = role.m_RenderTimer.AddTimer(1, m_Time, m_OnTime);
        }

        void OnTime(float dt, int guid)
        {
            m_TimerId = 0;
            Finish();
        }

        void Finish()
        {
            if (m_ActiveType == SurvivorMovePathChildType.Anim && m_Role != null && !string.IsNullOrEmpty(m_LastAnim)) m_Role.PlayAllAnim(m_LastAnim);
            m_Done = true;
        }

        public void Reset()
        {
            // A wait still running from the last pass must not end this one early.
            if (m_TimerId != 0) m_Role?.m_RenderTimer.DelTimer(m_TimerId);
            m_TimerId = 0;
            m_Show = false;
            m_Done = false;
        }

        /// <summary>Whether the event has finished on this pass; the walker waits on its point until it has.</summary>
        public bool Complete() => m_Done;
    }
}
