using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// The frame update and the role's fixed step of 0.033 s, with ground contact.
public sealed partial class Role
{
    public const float LogicStep = 0.033f;
    public const float FallOutHeight = -1000f;
    const float ScaleTolerance = 1e-6f;

    // The grounds in contact, in the order they were met, kept from their enters and exits. The role hears no
    // stays: in a crowd each touch of another role is a stay every step, and listening for the ground's alone
    // had every one of them delivered. A stay only ever put back a ground still touched when the one held was
    // left, and that is what the exit does now.
    readonly List<GameObject> m_Grounds = new(2);
    bool m_GroundWithoutBoxLogged;

    /// <summary>The unscaled step being run.</summary>
    public float DeltaTime { get => m_Hot.DeltaTime; private set => m_Hot.DeltaTime = value; }

    public bool OnTheGround
    {
        get => m_OnTheGround;
        set
        {
            m_OnTheGround = value;
            if (value)
            {
                UseFallLayer(false);
                LockAi = false;
                return;
            }
            if (m_ClimbType != RoleClimbType.None || (m_Collider != null && !m_Collider.enabled)) return;
            m_GroundLayer = null;
            UseGravity(true);
            m_MoveObject?.ResetGravity();
            UseFallLayer(true);
            LockAi = true;
        }
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!Visible) return;
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_RenderTimersHeld) m_RenderTimer.LogicUpdate(elapseSeconds);
        CheckUpdate(elapseSeconds);
        if (CachedTransform.position.Y < FallOutHeight && !m_Death) FallOutOfTheWorld();
        if (m_Rigidbody != null)
        {
            var v = m_Rigidbody.velocity;
            // A body switched off meets no floor, and whoever switched it off holds it where it is: a fall left
            // to gather there would carry it through the ground in the first steps after it is switched on again.
            bool bodyOff = m_Collider != null && !m_Collider.enabled;
            m_Rigidbody.velocity = v.Y > 0 || bodyOff ? Vector3.Zero : new Vector3(0, v.Y, 0);
        }
        if (m_UpdateMove) m_MoveObject.UpdatePosition((elapseSeconds > 0.04f ? LogicStep : elapseSeconds) * m_TimeLine.TimeScale);
        m_TestRoleState = m_StateMachine.GetCurStateType();
        if (m_OnTheGround && m_GroundLayer == null) OnTheGround = false;
    }

    /// <summary>Runs as many whole steps as the frame holds; the rest waits for the next frame.</summary>
    public void CheckUpdate(float dt)
    {
        m_CurTime += dt;
        while (m_CurTime > LogicStep)
        {
            LogicUpdate(LogicStep);
            m_CurTime -= LogicStep;
        }
    }

    public float StepAccumulator => m_CurTime;

    public void LogicUpdate(float step)
    {
        m_UpdateMove = false;
        if (Time.timeScale == 0) return;
        DeltaTime = step;
        m_TimeLine.LogicUpdate(step);
        if (m_Death) return;
        if (m_FixedTimersHeld) m_FixedTimer.LogicUpdate(step);
        StepBuffs(step);
        float s = m_TimeLine.CurDt;
        if (MathF.Abs(s) <= ScaleTolerance) return;
        if (m_RoleData != null && m_RoleData.m_UseGun) m_Weapon.CheckTarget(s);
        m_StateMachine.LogicUpdate(s);
        var t = m_StateMachine.GetCurStateType();
        if (t > RoleStateType.Survivor)
        {
            m_UpdateMove = true;
            m_MoveObject.LogicUpdate(s);
        }
        else
        {
            m_Weapon.LogicUpdate(s);
            UpdateAi(s);
            UpdateSkill(s);
            if (t != RoleStateType.Survivor)
            {
                m_UpdateMove = true;
                m_MoveObject.LogicUpdate(s);
            }
        }
        if (m_StepTimersHeld) m_Timer.LogicUpdate(s);
        if (Camp == CampType.Hero || Camp == CampType.NPC) FireAtOnce(HeroEventArgs.Create(this));
    }

    /// <summary>
    /// Per-step and per-frame announcements are delivered at once and handed back to the pool, so none is
    /// left in flight between frames.
    /// </summary>
    void FireAtOnce(Ashveil.Framework.Event.GameEventArgs e)
    {
        if (Game.Event != null) Game.Event.FireNow(this, e);
        Ashveil.Framework.ReferencePool.ReferencePool.Release(e);
    }

    /// <summary>Fell through the floor: dies at once, without loot.</summary>
    void FallOutOfTheWorld()
    {
        m_DropItem = false;
        Log.Warning("Role {0} fell out of the world at {1}.", Id, CachedTransform.position);
        // The ordinary end at zero hit points, so its bar goes and its wave counts it.
        SetHp(0, 3, null, -1);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        OnCollision?.Invoke(collision);
        CheckSurvivorRescue(collision);
        if (collision.gameObject.layer != Layers.Ground) return;
        m_GroundLayer = collision.gameObject;
        if (IndexOfGround(m_GroundLayer) < 0) m_Grounds.Add(m_GroundLayer);
        if (m_MoveObject.OnWall != eSceneWalkOnWallDir.None)
        {
            m_MoveObject.OnWall = eSceneWalkOnWallDir.None;
            SetDir(FaceAngle, true);
            m_LockFindTarget = false;
        }
        if (m_ClimbType == RoleClimbType.Climb) return;
        m_OnTheGround = false;
        OnTheGround = true;
        Game.Event?.Fire(this, RoleHitGroundEventArgs.Create(true));
        m_MoveObject.GroundPosY = GroundHeight(collision.gameObject);
    }

    /// <summary>The top of the ground's box; a slope, or ground of another shape, holds the role at its current height.</summary>
    float GroundHeight(GameObject ground)
    {
        if (ground.GetComponent<Slope>() != null) return CachedTransform.position.Y;
        var box = ground.GetComponent<BoxCollider>();
        if (box == null)
        {
            if (!m_GroundWithoutBoxLogged) Log.Warning("Ground '{0}' has no box collider: role {1} stands at its own height.", ground.name, Id);
            m_GroundWithoutBoxLogged = true;
            return CachedTransform.position.Y;
        }
        var corner = box.center + box.size / 2;
        return ground.transform.TransformPoint(corner).Y;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var ground = collision.gameObject;
        if (ground.layer != Layers.Ground) return;
        int at = IndexOfGround(ground);
        if (at >= 0) m_Grounds.RemoveAt(at);
        if (ReferenceEquals(m_GroundLayer, ground)) m_GroundLayer = m_Grounds.Count > 0 ? m_Grounds[^1] : null;
    }

    int IndexOfGround(GameObject ground)
    {
        for (int i = 0; i < m_Grounds.Count; i++)
            if (ReferenceEquals(m_Grounds[i], ground)) return i;
        return -1;
    }

    // An object switched off hears no exits: what it touched is met again as it comes back.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (!gameObject.activeInHierarchy) m_Grounds.Clear();
    }
}

// Which of the role's three timer sets hold timers, as the sets tell it: most of a crowd's sets are idle, and an
// idle set's update, which returns at once, still read the set's memory each frame or step.
public sealed partial class Role : ITimerHolder
{
    void ITimerHolder.TimersHeld(TimerMgr timers, bool held)
    {
        if (ReferenceEquals(timers, m_RenderTimer)) m_RenderTimersHeld = held;
        else if (ReferenceEquals(timers, m_FixedTimer)) m_FixedTimersHeld = held;
        else if (ReferenceEquals(timers, m_Timer)) m_StepTimersHeld = held;
    }
}

// What a role's frame reads first, asked for ahead of its turn in the entities' update.
public sealed partial class Role
{
    protected override void AskForUpdate(int stage)
    {
        switch (stage)
        {
            case 0:
                // The header is near (asked for a turn earlier): the lines a frame reads of the role's own fields.
                AskForHot();
                break;
            case 1:
                // What every frame reads; the step's own parts only on a frame whose step will run (about every
                // other frame): asked for on the others they only crowd the requests in flight.
                Ashveil.Engine.CacheHint.Object(gameObject);
                if (m_RenderTimersHeld) Ashveil.Engine.CacheHint.Object(m_RenderTimer);
                Ashveil.Engine.CacheHint.Object(m_TimeLine);
                Ashveil.Engine.CacheHint.Object(m_StateMachine);
                Ashveil.Engine.CacheHint.Object(m_MoveObject, 128);
                Ashveil.Engine.CacheHint.Object(m_Rigidbody);
                Ashveil.Engine.CacheHint.Object(m_Collider);
                if (m_CurTime + Time.deltaTime > LogicStep)
                {
                    if (m_FixedTimersHeld) Ashveil.Engine.CacheHint.Object(m_FixedTimer);
                    if (m_StepTimersHeld) Ashveil.Engine.CacheHint.Object(m_Timer);
                    if (m_BuffsAwake) Ashveil.Engine.CacheHint.Object(m_Buff);
                    Ashveil.Engine.CacheHint.Object(m_Weapon, 128);
                    // The data's camp, gun and path flags and the agent's clock sit past their first line.
                    Ashveil.Engine.CacheHint.Object(m_AI, 192);
                    Ashveil.Engine.CacheHint.Object(m_RoleData, 256);
                    if (m_SkillsAwake) Ashveil.Engine.CacheHint.Object(m_Skills);
                }
                break;
            default:
                gameObject.transform.AskForPose();
                Ashveil.Engine.CacheHint.Object(m_StateMachine.CurState, 128);
                break;
        }
    }
}
