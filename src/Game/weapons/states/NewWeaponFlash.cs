/*
 * Runs a two-second dash on a timer advanced by the machine's steps. OnEnter takes the destination
 * and animation choice from the state's arguments, hides or animates the role and asks for a trail
 * bullet by serial id. LogicUpdate then teleports the role with a strike, moves the trail into
 * place and pulls the camera along, each at its own delay, and from m_T5 on leaves the rest to the
 * kind's FlashUpdate. OnExit shows the role, gives the camera back and drops the trail, even when
 * the dash is cut short.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The melee kind's dash strike: the role vanishes, a trail spans the way, it reappears at the destination
/// with a strike animation, and after two seconds the kind chooses again.
/// </summary>
public sealed class NewWeaponFlash : NewWeaponState
{
    public const float m_CheckPosTime = 0.05f;
    public static readonly float[] m_Percent = { 1, 30, 100 };
    static readonly int[] m_Weight1 = { 50, 50 }, m_Weight2 = { 50, 50 };
    static readonly string[] m_WeightAnim1 = { "Slash", "Slash" }, m_WeightAnim2 = { "Slash", "Slash" };
    public const int StartEffectId = 50071, EndEffectId = 50072;

    /// <summary>
    /// Delays in seconds since entry, not in order of their names: teleport and strike at 0.1,
    /// trail at 0.2, camera at 0.3, hand-over to the kind at 2.
    /// </summary>
    public float m_T1 = 0.1f, m_T2 = 0.3f, m_T3 = 0.2f, m_T5 = 2f;
    public string m_BeginAnim = "";
    public int m_T3BulletId = 400002;
    public Vector3 m_DestPos;
    public int m_WeightIndex;
    Transform? m_CameraTarget;
    public int m_BulletId;
    Transform? m_Bullet;
    public float m_Distance;
    Vector3 m_BulletPosition;
    /// <summary>
    /// One-shot latches for the teleport and the trail's move; OnEnter clears them because the same
    /// state object serves later dashes.
    /// </summary>
    public bool m_D1, m_D3;

    public NewWeaponFlash(Weapon weapon) : base(weapon) { }

    public override void OnEnter()
    {
        base.OnEnter();
        m_SpeedBase = 0;
        m_D1 = m_D3 = false;
        var role = m_Role;
        if (role.CurStateType != RoleStateType.Flash) role.m_StateMachine.ChangeState(RoleStateType.Flash);
        var cam = CameraController.Instance;
        m_CameraTarget = cam?.m_StoryMovieTarget;
        var pos = role.CachedTransform.position;
        if (m_CameraTarget != null) m_CameraTarget.position = pos;
        cam?.FollowNone();
        m_DestPos = m_UserDataVec3;
        // The argument counts from 0, the index from 1: argument 0 picks the first pair of tables,
        // any other value the second.
        m_WeightIndex = m_UserDataInt + 1;
        m_Weapon.m_WeaponMgr?.ClearSpeed();
        role.SetSpeedSizeY(0);
        role.SetSpeedSizeX(0);
        role.PlayUpAnim("Normal", 0, Role.UpBodyLayer);
        role.PlayOverrideUpAnim("Normal", 0);
        if (m_BeginAnim.Length > 1) role.PlayAllAnim(m_BeginAnim);
        else role.m_Extension?.SetRoleActive(false);
        m_Distance = Vector3.Distance(pos, m_DestPos);
        // Midpoint of the way, raised by 1: from (0, 0, 0) to (4, 0, 0) gives (2, 1, 0).
        m_BulletPosition = (pos + m_DestPos) * 0.5f + new Vector3(0, 1, 0);
        // Turning comes before the trail and the start effect because both read FaceAngle.
        role.SetDir(AimTools.GetFromToPosAngle(pos, m_DestPos), true);
        var entities = Game.Entity;
        if (entities != null)
        {
            if (m_BulletId == 0)
            {
                m_BulletId = entities.GenerateSerialId();
                m_Bullet = null;
                // The trail waits far off until LogicUpdate has found and stretched it and m_T3
                // has passed.
                var data = new BulletData(m_BulletId, m_T3BulletId, role, role.Atk, role.Id, 1)
                {
                    ShootPos = new Vector3(999, -999, 999),
                    InitAngle = role.FaceAngle,
                };
                entities.ShowBullet<Bullet>(data);
            }
            ShowEffect(StartEffectId, pos);
        }
        role.WeaponSetTargetCircle(true);
    }

    void ShowEffect(int id, Vector3 at)
    {
        var entities = Game.Entity;
        if (entities == null) return;
        var e = EffectData.Take(entities.GenerateSerialId(), id, m_Role.Id);
        e.Position = at;
        e.Rotation = Rotation.Euler(new Vector3(0, 90 - m_Role.FaceAngle, 0));
        // The facing as the effect's angle, so the row's angle spread applies.
        e.RandomAngle = m_Role.FaceAngle;
        entities.ShowEffect<Effect>(e);
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        if (m_CurTime >= m_T5)
        {
            Condition?.FlashUpdate(dt, m_CurTime);
            return;
        }
        var pos = m_Role.CachedTransform.position;
        if (!m_D3 && m_CurTime >= m_T3 && m_Bullet != null)
        {
            m_D3 = true;
            m_Bullet.position = m_BulletPosition;
        }
        // The blend runs from the role towards the old camera point, so dt is the share of the gap
        // that remains: at 0.02 the point lands 98% of the way to the role.
        if (m_CurTime >= m_T2 && m_CameraTarget != null)
            m_CameraTarget.position = Vector3.Lerp(pos, m_CameraTarget.position, Math.Clamp(dt, 0, 1));
        if (!m_D1 && m_CurTime >= m_T1)
        {
            m_D1 = true;
            // The first running sum above the roll wins: with weights 50 and 50, a roll of 49
            // takes the first entry (50 > 49) and 50 takes the second (100 > 50).
            int r = Ashveil.Engine.Core.Random.Range(0, 100);
            var weights = m_WeightIndex == 1 ? m_Weight1 : m_Weight2;
            var anims = m_WeightIndex == 1 ? m_WeightAnim1 : m_WeightAnim2;
            int sum = 0;
            string anim = anims[0];
            for (int i = 0; i < weights.Length && i < anims.Length; i++)
            {
                sum += weights[i];
                if (sum > r) { anim = anims[i]; break; }
            }
            m_Role.m_Extension?.SetRoleActive(true);
            m_Role.PlayAllAnim(anim);
            m_Role.CachedTransform.position = m_DestPos;
            ShowEffect(EndEffectId, m_DestPos);
        }
        // The bullet is looked up on each step until it exists. This comes after the move above,
        // so the trail is already stretched and turned when a later step brings it in.
        if (m_Bullet == null && m_BulletId != 0 && WeaponPieces.Find(m_BulletId) is { } trail)
        {
            m_Bullet = trail.CachedTransform;
            var s = m_Bullet.localScale;
            m_Bullet.localScale = new Vector3(s.X, m_Distance, s.Z);
            m_Bullet.localRotation = Rotation.Euler(new Vector3(0, -m_Role.FaceAngle, 90));
        }
    }

    public override void OnExit()
    {
        base.OnExit();
        // An exit before m_T1 would otherwise leave the role hidden.
        m_Role.m_Extension?.SetRoleActive(true);
        // Only a role still in Flash is moved on, so a state it has since entered is not
        // overwritten.
        if (m_Role.CurStateType == RoleStateType.Flash)
            m_Role.m_StateMachine.ChangeState(PlayerMoves ? RoleStateType.Move : RoleStateType.Idle);
        CameraController.Instance?.FollowHero();
        DropTrail();
        m_Role.WeaponSetTargetCircle(false);
    }

    /// <summary>
    /// Harmless to repeat, since a zero id skips the hide; clearing the id also lets the next
    /// OnEnter make a new trail.
    /// </summary>
    void DropTrail()
    {
        if (m_BulletId != 0) AimTools.HideEntity(m_BulletId);
        m_BulletId = 0;
        m_Bullet = null;
    }

    /// <summary>Hides the dash trail of this weapon's strike, if one is out.</summary>
    public static void HideTrail(Weapon weapon)
    {
        // Peek instead of Get, so no flash state is built just to find that it has no trail.
        if (weapon.m_StateMachine?.Peek(eWeaponMachineType.Flash) is NewWeaponFlash f) f.DropTrail();
    }
}
