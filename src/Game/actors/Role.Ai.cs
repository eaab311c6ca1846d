using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// What the behaviour-tree agent asks of the role: following, wandering, running away, and the agent switch.
public sealed partial class Role
{
    public bool m_UpdateWeaponAngle;
    public bool m_RandomSurvivor;

    public Vector3 FollowOffset { get => _followOffset; set => _followOffset = value; }

    /// <summary>Switches the agent component off (true) or on; roles without one only keep the flag.</summary>
    public void SetLockAi(bool b)
    {
        if (m_AI != null) m_AI.enabled = !b;
        LockAi = b;
    }

    /// <summary>Gives the agent the row's tree and restarts it; a woken zombie knows its first target at once.</summary>
    public void ResetAi()
    {
        if (m_AI == null || m_RoleData?.Table == null) return;
        m_AI.m_BTName = m_RoleData.Table.Ainame;
        m_AI.ResetBT();
        if (!IsZombie || !m_RoleData.DefActive || ZombieTargetCollection == null) return;
        int towerId = GetSignTowerVirtualRole();
        if (towerId == 0)
        {
            ZombieTargetCollection.SetTarget(TargetType.CtrlHero, Chaptercontroller.Instance.HeroInCtrl);
            return;
        }
        if (Game.Entity?.GetGameEntity(towerId) is not Role tower) return;
        ZombieTargetCollection.SetTarget(TargetType.SignTower, tower);
        // Sent for the tower, it turns on whoever shoots it only for as long as the row remembers an attacker,
        // then goes back for the tower; everything else it still never forgets.
        var forget = m_RoleData.Table.ForgetTime;
        if (forget != null && forget.Count > 1) ZombieTargetCollection.ForgetAfter(TargetType.Attacker, forget[1]);
    }

    public void AI_MoveToTarget(bool follow)
    {
        if (follow)
        {
            m_FollowTarget = m_Target;
            m_StateMachine.ChangeState(RoleStateType.Follow);
            return;
        }
        m_FollowTarget = null;
        if (CurStateType == RoleStateType.Follow) m_StateMachine.ChangeState(RoleStateType.Idle);
    }

    public void AI_StateToRun(bool run, bool findPath)
    {
        if (run)
        {
            if (CurStateType == RoleStateType.Follow) return;
            m_StateToRun = true;
            AiFollow(findPath);
            return;
        }
        m_StateToRun = false;
        AiStopFollow();
    }

    public void AiFollow(bool findPath)
    {
        m_FollowTarget = IsZombie ? m_Target : Chaptercontroller.Instance.HeroInCtrl;
        m_StateMachine.ChangeState(RoleStateType.Follow, findPath ? 1 : 0);
    }

    public void AiStopFollow()
    {
        m_FollowTarget = null;
        if (CurStateType == RoleStateType.Follow) m_StateMachine.ChangeState(RoleStateType.Idle);
    }

    public void AI_FollowHero(bool follow)
    {
        m_StateToRun = false;
        if (follow) AiFollow(false);
        else AiStopFollow();
    }

    public void AI_RandomMoveStart(float time) => m_StateMachine.ChangeState(RoleStateType.Move);

    public void AI_RandomMoveEnd()
    {
        m_MoveAngle = -1;
        m_StateMachine.ChangeState(RoleStateType.Idle);
    }

    public int AI_RunAway(bool attack, float angle)
    {
        m_MoveObject.Angle = angle;
        m_StateMachine.ChangeState(RoleStateType.Move);
        return 3;
    }

    public void AI_AbandonAttackIfNeed() { }
    public void PrepareAttack() { }
    public void PrepareEnd() { }

    /// <summary>A lunge in a random whole direction by the animation's authored motion.</summary>
    public void RandomMoveFBX(string anim)
    {
        float angle = Ashveil.Engine.Core.Random.Range(0, 360);
        m_MoveAngle = angle;
        m_MoveObject.Angle = angle;
        m_Weapon.FaceToAngle(angle);
        m_StateMachine.ChangeState(RoleStateType.Fbx);
        PlayBodyAnim(anim, 0);
    }

    public Vector3 GetTargetPosInSpawnArea()
    {
        var point = m_RoleData?.SpawnPoint;
        return point != null ? point.RandomPosition() : CachedTransform.position;
    }

    public void SetUpdateWeaponAngle(bool b) => m_UpdateWeaponAngle = b;

    /// <summary>The agent's tick from the role's step, while it is not locked.</summary>
    void UpdateAi(float dt)
    {
        // Landing lifts the fall's lock, not the one that keeps the player's hero out of its tree's hands.
        if (m_AI != null && m_AI.enabled && !LockAi) m_AI.LogicUpdate(dt);
    }
}
