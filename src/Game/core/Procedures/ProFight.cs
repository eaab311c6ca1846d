using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil;

/// <summary>
/// A fight, of a pass or on the open road: opens the fight HUD, and once it is up creates and drives the fight
/// controller of the request. A goto request clears the fight's entities and changes the scene on the next update.
/// </summary>
public class ProFight : HudProcedure
{
    /// <summary>The groups whose entities belong to the fight being left; the heroes of the "Hero" group stay.</summary>
    static readonly string[] s_ClearedGroups =
    {
        EntityExtension.EffectGroup, EntityExtension.BulletGroup, EntityExtension.RoleGroup, EntityExtension.ElementGroup,
    };

    FightGameController? _currentGame;
    ChangeData _changeDataFrom;
    ChangeData _changeDataTo;
    bool _goto;
    readonly List<Entity> m_EntityScratch = new();

    public int m_CurrentPassId => _changeDataFrom.ChangeId;
    public FightGameController? CurrentGame => _currentGame;

    public ChangeData GetFromChangeData() => _changeDataFrom;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        _changeDataFrom = procedureOwner.GetData<VarChangeData>(Constant.ProData.ChangeData)?.Value ?? default;
        _goto = false;
        OpenHud();
    }

    protected override bool Started => _currentGame != null;

    protected override void StartVisit()
    {
        switch (_changeDataFrom.ChangeType)
        {
            case ChangeType.ToFightRun:
                _currentGame = new FightRunGameController();
                break;
            case ChangeType.ToFight:
                _currentGame = new FightGameController();
                break;
            default:
                Log.Error("no such _changeDataFrom.ChangeType = {0}", _changeDataFrom.ChangeType.ToString());
                return;
        }
        _currentGame.Initialize(_changeDataFrom.ChangeId);
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        _currentGame?.Update(elapseSeconds, realElapseSeconds);
        if (!_goto) return;

        ClearFightEntities();
        procedureOwner.SetData(Constant.ProData.ChangeData, new VarChangeData(_changeDataTo));
        ChangeState<ProChangeScene>(procedureOwner);
        _goto = false;
    }

    /// <summary>
    /// Hides the zombies, bullets, element proxies and effects of the fight. The heroes of the "Hero" group are
    /// left shown: they travel with the player from scene to scene. Effects carry no scene binding yet, so every
    /// effect goes, also one bound to a hero.
    /// </summary>
    void ClearFightEntities()
    {
        var entities = Game.Entity;
        if (entities == null) return;
        foreach (string name in s_ClearedGroups)
        {
            var group = entities.GetEntityGroup(name);
            if (group == null) continue;
            m_EntityScratch.Clear();
            group.GetAllEntities(m_EntityScratch);
            for (int i = 0; i < m_EntityScratch.Count; i++)
                if (entities.HasEntity(m_EntityScratch[i].Id)) entities.HideEntity(m_EntityScratch[i]);
        }
        m_EntityScratch.Clear();
        LeaveHeroGroup(entities);
    }

    /// <summary>Of the "Hero" group the heroes travel on, survivors are hidden, anything else dies quietly.</summary>
    void LeaveHeroGroup(EntityComponent entities)
    {
        var group = entities.GetEntityGroup(EntityExtension.HeroGroup);
        if (group == null) return;
        m_EntityScratch.Clear();
        group.GetAllEntities(m_EntityScratch);
        for (int i = 0; i < m_EntityScratch.Count; i++)
        {
            var entity = m_EntityScratch[i];
            if (!entities.HasEntity(entity.Id) || entity.Logic is not Role role) continue;
            switch (role.Camp)
            {
                case CampType.Hero: break;
                case CampType.NPC: entities.HideEntity(entity); break;
                default: role.SetHp(0, 3, null, -1); break;
            }
        }
        m_EntityScratch.Clear();
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        _currentGame?.Release(isShutdown);
        _currentGame = null;
        LeaveHud();
        base.OnLeave(procedureOwner, isShutdown);
    }

    /// <summary>The pass a walk started by the map itself leads to.</summary>
    public const int AutoMovePassId = 101;

    public void GotoNextFight(int passId) => Goto(new ChangeData(ChangeType.ToFight, passId));

    public void GotoFightRun() => Goto(new ChangeData(ChangeType.ToFightRun, 0));

    public void GotoCampProcedure(int campId, UIFormId formId, bool byPlane) => Goto(new ChangeData(ChangeType.ToCamp, campId, formId, byPlane));

    /// <summary>Back to the main menu (the HUD's way out until the fight-end forms exist).</summary>
    public void GotoMenu() => Goto(new ChangeData(ChangeType.ToMenu, 1));

    void Goto(ChangeData to)
    {
        _changeDataTo = to;
        _goto = true;
    }
}
