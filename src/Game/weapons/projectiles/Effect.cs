using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The entity logic of every timed visual effect: placed at a position, on a body node of its owner, or
/// following one, and hidden after its row's lifetime (below 0: until something hides it). An effect on a
/// body runs at its owner's clock, and one a skill showed goes when the owner's skills are aborted.
/// </summary>
public sealed class Effect : BaseEntity
{
    /// <summary>Effects that also switch their owner's burning or freezing hit animation.</summary>
    public const int BurningMark = 50006, FreezingMark = 50007;

    EffectData? m_EffectData;
    float m_ElapseSeconds;
    Vector3 m_InitPos;
    Quaternion m_InitRotation;
    EffectExtension? m_Extension;
    bool m_Subscribe;
    float m_TimeScale = 1;
    bool m_SubscribeAS;
    Transform? m_BindTsf;
    EventHandler<GameEventArgs>? m_OnTimeScale;
    EventHandler<GameEventArgs>? m_OnAbortedSkill;

    public EffectData? Data => m_EffectData;
    public float ElapseSeconds => m_ElapseSeconds;
    public bool HideByScene => !(m_EffectData?.m_Data?.OnBody ?? false);

    protected override bool NameById => false;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_InitPos = CachedTransform.localPosition;
        m_InitRotation = CachedTransform.localRotation;
        m_Extension = GetComponent<EffectExtension>();
        m_Subscribe = m_SubscribeAS = false;
        m_OnTimeScale = OnRoleTimeScale;
        m_OnAbortedSkill = OnRoleAbortedSkill;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (!ReferenceEquals(m_EffectData, userData)) EffectData.Release(m_EffectData);
        m_EffectData = userData as EffectData;
        if (m_EffectData == null)
        {
            Log.Error("Effect data is invalid.");
            AimTools.HideEntity(Id);
            return;
        }
        // Shown only to warm its pool: it must not attach to anyone or listen for anything on the way out.
        if (m_EffectData.PreLoad)
        {
            AimTools.HideEntity(Id);
            return;
        }
        if (GamePlayManager.Instance.CheckHide(Id)) return;
        m_ElapseSeconds = 0;
        m_TimeScale = 1;
        var data = m_EffectData;
        var row = data.m_Data;
        if (row == null)
        {
            Log.Warning("Effect {0} has no Effect row {1}: not shown.", Id, data.TypeId);
            AimTools.HideEntity(Id);
            return;
        }
        if (data.RandomAngle >= 0 && row.OffsetAngle != null && row.OffsetAngle.Count == 2)
            data.RandomAngle += Ashveil.Engine.Core.Random.Range(row.OffsetAngle[0], row.OffsetAngle[1]);

        var owner = data.OwnerId > 0 ? Game.Entity?.GetGameEntity(data.OwnerId) as Role : null;
        int node = data.BodyNodeId >= 0 ? data.BodyNodeId : row.BodyNode;
        if (row.OnBody && data.OwnerId > 0)
        {
            if (owner == null || owner.m_Extension == null)
            {
                AimTools.HideEntity(Id);
                return;
            }
            // The marks' own assets are the burning and frost looks, so they attach like any body effect.
            if (data.TypeId == FreezingMark) owner.PlayHitEffectAnim(HittedEffectType.Ice, 0, Role.UpBodyLayer);
            else if (data.TypeId == BurningMark)
            {
                owner.m_Extension.ShowFireEffect(true);
                owner.PlayHitEffectAnim(HittedEffectType.Fire, 0, Role.UpBodyLayer);
            }
            var worldPos = CachedTransform.position;
            Game.Entity!.AttachEntity(Id, owner.Id, owner.m_Extension.GetBodyNode(node));
            if (data.BulletCreate) CachedTransform.position = worldPos;
            else
            {
                CachedTransform.localPosition = m_InitPos;
                if (data.RandomAngle < 0) CachedTransform.localRotation = m_InitRotation;
                else CachedTransform.rotation = Yaw(data.RandomAngle);
            }
            if (m_Extension != null)
            {
                if (!m_Subscribe) Game.Event?.Subscribe(RoleTimeScaleEventArgs.EventId, m_OnTimeScale!);
                m_Subscribe = true;
                m_TimeScale = owner.AnimTimeScale;
                m_Extension.SetTimeScale(m_TimeScale);
            }
        }
        else if (row.OnlyPos && data.OwnerId > 0)
        {
            if (owner == null || owner.m_Extension == null)
            {
                AimTools.HideEntity(Id);
                return;
            }
            m_BindTsf = owner.m_Extension.GetBodyNode(node);
            BindPosition();
        }
        else
        {
            if (owner != null && owner.m_Extension != null && node >= 0) CachedTransform.position = owner.m_Extension.GetBodyNode(node).position;
            if (data.RandomAngle >= 0) CachedTransform.rotation = Yaw(data.RandomAngle);
        }
        if (!m_SubscribeAS) Game.Event?.Subscribe(RoleAbortedSkillEventArgs.EventId, m_OnAbortedSkill!);
        m_SubscribeAS = true;
    }

    static Quaternion Yaw(float angle) => Rotation.Euler(new Vector3(0, -angle, 0));

    public void BindPosition()
    {
        var data = m_EffectData;
        if (data == null || m_BindTsf == null || Game.Entity?.GetGameEntity(data.OwnerId) == null)
        {
            AimTools.HideEntity(Id);
            return;
        }
        CachedTransform.position = m_BindTsf.position;
        CachedTransform.rotation = m_BindTsf.rotation;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        var row = m_EffectData?.m_Data;
        if (row == null) return;
        if (row.OnlyPos)
        {
            BindPosition();
            if (!Available) return;
        }
        if (row.AliveTime < 0) return;
        m_ElapseSeconds += m_TimeScale * elapseSeconds;
        if (m_ElapseSeconds >= row.AliveTime) AimTools.HideEntity(Id);
    }

    void OnRoleTimeScale(object? sender, GameEventArgs e)
    {
        if (e is not RoleTimeScaleEventArgs ts || m_EffectData == null || ts.RoleId != m_EffectData.OwnerId) return;
        m_TimeScale = ts.TimeScale;
        m_Extension?.SetTimeScale(m_TimeScale);
    }

    void OnRoleAbortedSkill(object? sender, GameEventArgs e)
    {
        var data = m_EffectData;
        if (data?.m_Data == null || !data.m_Data.OnBody || !data.SkillCreate) return;
        if (e is not RoleAbortedSkillEventArgs a || a.RoleId != data.OwnerId) return;
        AimTools.HideEntity(Id);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        var data = m_EffectData;
        if (data?.m_Data != null && data.m_Data.OnBody && !data.PreLoad && (data.TypeId == FreezingMark || data.TypeId == BurningMark)
            && Game.Entity?.GetGameEntity(data.OwnerId) is Role owner)
        {
            if (data.TypeId == FreezingMark) owner.StopHitEffectAnim(HittedEffectType.Ice);
            else
            {
                owner.m_Extension?.ShowFireEffect(false);
                owner.StopHitEffectAnim(HittedEffectType.Fire);
            }
        }
        if (m_Subscribe) AimTools.SafeUnsubscribe(RoleTimeScaleEventArgs.EventId, m_OnTimeScale!);
        if (m_SubscribeAS) AimTools.SafeUnsubscribe(RoleAbortedSkillEventArgs.EventId, m_OnAbortedSkill!);
        m_Subscribe = m_SubscribeAS = false;
        m_BindTsf = null;
        base.OnHide(isShutdown, userData);
    }
}
