using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A face that listed zombie types crawl over: one just shown (or just checked by a climbable wall) inside its box
/// clings to it, wanders over it turning away at its edges, and lets go after a while.
/// </summary>
public class SceneWalkOnWall : Behaviour
{
    public const float AdmitWindow = 0.1f;
    public const float HoldTime = 2f;
    public const float TurnInterval = 0.1f;

    public List<int> m_RoleId = new();
    public eSceneWalkOnWallDir m_Dir = eSceneWalkOnWallDir.Left;
    public BoxCollider? m_BoxCollider;
    public float m_SelfAngle;
    public readonly HashSet<int> m_RoleIds = new();
    public float m_MaxZ, m_MinZ, m_MaxX, m_MinX, m_MaxY, m_MinY;
    public float m_Pos;
    public Vector3 m_CachePos;
    eSceneWalkOnWallDir m_Along;
    readonly Dictionary<int, float> m_TurnTimes = new();
    readonly List<int> m_Leaving = new();

    protected override void Awake()
    {
        m_SelfAngle = transform.localEulerAngles.Y;
        gameObject.layer = Layers.EnemyTrigger;
        m_BoxCollider = GetComponent<BoxCollider>();
        if (m_BoxCollider == null) Log.Warning("Wall-walking face '{0}' has no box collider.", gameObject.name);
        else m_BoxCollider.isTrigger = true;
        ComputeBounds();
    }

    /// <summary>
    /// The face's bounds where it stands now. Its width axis (local x for a left wall, local z for one below) decides
    /// whether the face runs along z or along x in the world, so a level turned by quarter turns keeps its faces.
    /// </summary>
    public void ComputeBounds()
    {
        var p = transform.position;
        m_CachePos = p;
        m_Along = m_Dir;
        if (m_BoxCollider == null) return;
        var c = transform.TransformPoint(m_BoxCollider.center);
        var size = m_BoxCollider.size;
        bool left = m_Dir == eSceneWalkOnWallDir.Left;
        float width = left ? size.X : size.Z;
        var axis = transform.TransformDirection(left ? Vector3.UnitX : Vector3.UnitZ);
        m_MinY = c.Y - size.Y / 2;
        m_MaxY = m_MinY + size.Y;
        if (MathF.Abs(axis.Z) >= MathF.Abs(axis.X))
        {
            m_Along = eSceneWalkOnWallDir.Left;
            m_MinZ = c.Z - width / 2;
            m_MaxZ = c.Z + width / 2;
            m_Pos = p.X;
        }
        else
        {
            m_Along = eSceneWalkOnWallDir.Down;
            m_MinX = c.X - width / 2;
            m_MaxX = c.X + width / 2;
            m_Pos = p.Z;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponent<Role>();
        if (role != null) TryCling(role);
    }

    /// <summary>Starts a crawl for a listed type that was shown or checked just now; true when it clings.</summary>
    public bool TryCling(Role role)
    {
        if (role.IsDeath || role.RoleData == null || !m_RoleId.Contains(role.RoleData.TypeId)) return false;
        if (Time.time - role.m_ClimbCheckTime > AdmitWindow) return false;
        m_RoleIds.Add(role.Id);
        m_TurnTimes[role.Id] = float.NegativeInfinity;
        var mover = role.m_MoveObject;
        mover.OnWall = m_Along;
        mover.WallAngle = m_SelfAngle;
        role.UseGravity(false);
        mover.SetGravity(0);
        role.m_Extension?.ShadowSetActive(false);
        mover.Angle = Engine.Core.Random.Range(0, 360);
        role.m_StateMachine.ChangeState(RoleStateType.Move);
        role.SetDir(role.FaceAngle, true);
        // The flag, not the agent: landing clears it and the zombie thinks again.
        role.LockAi = true;
        role.m_LockFindTarget = true;
        role.m_DropTime = 0;
        Hold(role);
        return true;
    }

    protected override void LateUpdate() => Advance();

    public void Advance()
    {
        if (transform.position != m_CachePos) ComputeBounds();
        var entities = Game.Entity;
        foreach (int id in m_RoleIds)
        {
            // Gone, or off the face (landed): entering again lists it again.
            if (entities?.GetGameEntity(id) is not Role role || role.m_MoveObject.OnWall == eSceneWalkOnWallDir.None)
            {
                m_Leaving.Add(id);
                continue;
            }
            if (Time.time - role.m_ClimbCheckTime > HoldTime) LetGo(role);
            else Hold(role);
        }
        for (int i = 0; i < m_Leaving.Count; i++)
        {
            m_RoleIds.Remove(m_Leaving[i]);
            m_TurnTimes.Remove(m_Leaving[i]);
        }
        m_Leaving.Clear();
    }

    static void LetGo(Role role)
    {
        role.m_DropTime = Time.time;
        role.m_MoveObject.Angle = MoveObject.TouchAngleOffset + 270;
        role.UseGravity(true);
        role.m_MoveObject.ResetGravity();
    }

    void Hold(Role role)
    {
        var p = role.CachedTransform.position;
        bool limited;
        if (m_Along == eSceneWalkOnWallDir.Left)
        {
            float z = Math.Clamp(p.Z, m_MinZ, m_MaxZ);
            limited = z != p.Z;
            p = new Vector3(m_Pos, p.Y, z);
        }
        else
        {
            float x = Math.Clamp(p.X, m_MinX, m_MaxX);
            limited = x != p.X;
            p = new Vector3(x, p.Y, m_Pos);
        }
        if (limited || p.Y > m_MaxY || p.Y < m_MinY)
        {
            p.Y = Math.Clamp(p.Y, m_MinY, m_MaxY);
            float now = Time.time;
            if (!m_TurnTimes.TryGetValue(role.Id, out float last) || now - last >= TurnInterval)
            {
                m_TurnTimes[role.Id] = now;
                var mover = role.m_MoveObject;
                mover.Angle = Wrap(mover.Angle + 90 + Engine.Core.Random.Range(0, 180));
                role.SetDir(mover.Angle, true);
            }
        }
        role.CachedTransform.position = p;
        role.m_MoveObject.OnWallPos();
    }

    static float Wrap(float a)
    {
        a %= 360;
        return a < 0 ? a + 360 : a;
    }
}
