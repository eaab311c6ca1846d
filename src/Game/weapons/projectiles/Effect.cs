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
    float m_TimeScale = 1;
    Transform? m_BindTsf;

    // One handler per event for all effects: effects come and go inside event delivery, and each of them
    // joining and leaving the handler list there would copy it every time.
    static readonly List<Effect> s_OnTimeScale = new(), s_OnAbortedSkill = new();
    static readonly EventHandler<GameEventArgs> s_TimeScaleHandler = DeliverTimeScale, s_AbortedSkillHandler = DeliverAbortedSkill;
    int m_TimeScaleSlot = -1, m_AbortedSkillSlot = -1;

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
    }

    static void Join(List<Effect> list, ref int slot, Effect e, int eventId, EventHandler<GameEventArgs> handler)
    {
        var events = Game.Event;
        if (events != null && !events.Check(eventId, handler))
        {
            // A new event service (a new game world): listeners left from the old one are not ours to ask.
            bool timeScale = ReferenceEquals(list, s_OnTimeScale);
            for (int i = 0; i < list.Count; i++)
                if (timeScale) list[i].m_TimeScaleSlot = -1;
                else list[i].m_AbortedSkillSlot = -1;
            list.Clear();
            events.Subscribe(eventId, handler);
        }
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(e);
    }

    // Swap-remove: the last listener takes the leaver's slot.
    static void Leave(List<Effect> list, ref int slot, bool timeScale)
    {
        if (slot < 0) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        if (timeScale) moved.m_TimeScaleSlot = slot;
        else moved.m_AbortedSkillSlot = slot;
        list.RemoveAt(last);
        slot = -1;
    }

    static void DeliverTimeScale(object? sender, GameEventArgs e)
    {
        for (int i = s_OnTimeScale.Count - 1; i >= 0; i--)
            if (i < s_OnTimeScale.Count) s_OnTimeScale[i].OnRoleTimeScale(sender, e);
    }

    // Backwards, so an effect that hides (and leaves) only moves one already asked into its slot.
    static void DeliverAbortedSkill(object? sender, GameEventArgs e)
    {
        for (int i = s_OnAbortedSkill.Count - 1; i >= 0; i--)
            if (i < s_OnAbortedSkill.Count) s_OnAbortedSkill[i].OnRoleAbortedSkill(sender, e);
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
            // A mark is a look, not a moving part of the body: frost keeps glittering on a body held still.
            if (m_Extension != null && data.TypeId != FreezingMark && data.TypeId != BurningMark)
            {
                Join(s_OnTimeScale, ref m_TimeScaleSlot, this, RoleTimeScaleEventArgs.EventId, s_TimeScaleHandler);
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
        Join(s_OnAbortedSkill, ref m_AbortedSkillSlot, this, RoleAbortedSkillEventArgs.EventId, s_AbortedSkillHandler);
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
        Leave(s_OnTimeScale, ref m_TimeScaleSlot, true);
        Leave(s_OnAbortedSkill, ref m_AbortedSkillSlot, false);
        m_BindTsf = null;
        base.OnHide(isShutdown, userData);
    }
}
