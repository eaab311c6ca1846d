using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil;

/// <summary>
/// The camp: opens the HUD (the fight HUD serves the camp too) and, once it is up, creates and drives the one
/// camp controller of the visit. A goto request changes the scene on the next update.
/// </summary>
public class ProCamp : HudProcedure
{
    CampGameController? _currentGame;
    ChangeData _changeDataFrom;
    ChangeData _changeDataTo;
    bool _gotoFight;

    public CampGameController? CurrentGame => _currentGame;

    public ChangeData GetFromChangeData() => _changeDataFrom;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        _changeDataFrom = procedureOwner.GetData<VarChangeData>(Constant.ProData.ChangeData)?.Value ?? default;
        OpenHud();
        // Whatever form was asked for, the camp opens on the hero team.
        if (_changeDataFrom.defOpenForm != UIFormId.Undefined) Game.UI.OpenUIForm(UIFormId.ChangeRoleForm);
        _gotoFight = false;
    }

    protected override bool Started => _currentGame != null;

    protected override void StartVisit()
    {
        _currentGame = new CampGameController();
        _currentGame.Initialize(_changeDataFrom.ChangeId);
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        _currentGame?.Update(elapseSeconds, realElapseSeconds);
        if (!_gotoFight) return;
        procedureOwner.SetData(Constant.ProData.ChangeData, new VarChangeData(_changeDataTo));
        ChangeState<ProChangeScene>(procedureOwner);
    }

    /// <summary>Closing the window keeps the visit, as leaving by the Menu does.</summary>
    protected override void OnApplicationQuit() => _currentGame?.SaveOnQuit();

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        _currentGame?.Release(isShutdown);
        _currentGame = null;
        FightGameController.ParkHero();
        LeaveHud();
        base.OnLeave(procedureOwner, isShutdown);
    }

    /// <summary>Leaves for the road: the saved run is put on that road first, and the HUD goes at once.</summary>
    public void GotoFightProcedure(int roadId, bool byPlane)
    {
        Game.DataModule?.GetDataModule<ProcedureDataModule>()?.DebugReset(roadId);
        _changeDataTo = new ChangeData(ChangeType.ToFightRun, roadId, UIFormId.Undefined, byPlane);
        _gotoFight = true;
        CloseHud();
    }

    /// <summary>Leaves for a pass (a mission's): the HUD goes at once.</summary>
    public void GotoNextFight(int passId)
    {
        _changeDataTo = new ChangeData(ChangeType.ToFight, passId);
        _gotoFight = true;
        CloseHud();
    }

    public void GotoCampProcedure(int campId)
    {
        _changeDataTo = new ChangeData(ChangeType.ToCamp, campId);
        _gotoFight = true;
    }

    /// <summary>Back to the main menu (the HUD's way out until the world map exists).</summary>
    public void GotoMenu()
    {
        _changeDataTo = new ChangeData(ChangeType.ToMenu, 1);
        _gotoFight = true;
    }
}
