using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil;

/// <summary>
/// Moves between the menu, a fight and the camp behind the loading form: unloads every loaded scene, loads the
/// scene of the request in the procedure variable "ChangeData" and hands over to the procedure of that kind.
/// A scene that is loaded already is reloaded through the empty scene, because it cannot be loaded while it
/// is still being unloaded.
/// </summary>
public class ProChangeScene : ProcedureBase
{
    public const string FightRunSceneName = "Zombie_FightRunScene";
    public const string EmptySceneName = "Empty";
    const int MenuSceneId = 1;

    ChangeData _data;
    bool _complete;
    int _sceneId;
    bool _isReload;
    string _sceneName = string.Empty;
    ProcedureOwner? m_Fsm;
    int? m_LoadingSerialId;

    /// <summary>The request being carried out.</summary>
    public ChangeData Request => _data;
    public bool IsComplete => _complete;
    public string SceneName => _sceneName;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_Fsm = procedureOwner;
        AimTools.CloseLastSceneForm();
        _complete = false;
        _isReload = false;
        ShowLoadingForm();

        var ev = Game.Event;
        ev.Subscribe(LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
        ev.Subscribe(LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
        ev.Subscribe(LoadSceneUpdateEventArgs.EventId, OnLoadSceneUpdate);
        ev.Subscribe(LoadSceneDependencyAssetEventArgs.EventId, OnLoadSceneDependencyAsset);

        string[] loaded = Game.Scene.GetLoadedSceneAssetNames();
        foreach (string scene in loaded) Game.Scene.UnloadScene(scene);

        Game.Base.ResetNormalGameSpeed();

        var variable = procedureOwner.GetData<VarChangeData>(Constant.ProData.ChangeData);
        if (variable == null)
        {
            Log.Warning("Scene change without a '{0}' request; going to the menu.", Constant.ProData.ChangeData);
            _data = new ChangeData(ChangeType.ToMenu, 1);
        }
        else _data = variable.Value;

        if (!ResolveScene(_data, out string assetName))
        {
            if (_data.ChangeType == ChangeType.ToMenu) return;
            // A request for a row that does not exist would otherwise reload the previous scene or leave the
            // loading form up for ever.
            if (!BackToMenu(procedureOwner, out assetName)) return;
        }
        StartLoad(assetName, loaded);
    }

    /// <summary>Turns the request into one for the menu; false when even the menu has no scene.</summary>
    bool BackToMenu(ProcedureOwner procedureOwner, out string assetName)
    {
        Log.Warning("Scene change '{0}' can not be carried out; going back to the menu.", _data);
        _data = new ChangeData(ChangeType.ToMenu, 1);
        procedureOwner.SetData(Constant.ProData.ChangeData, new VarChangeData(_data));
        return ResolveScene(_data, out assetName);
    }

    void StartLoad(string assetName, string[] loaded)
    {
        _sceneName = AssetUtility.ScenePath(assetName);
        if (loaded.Length == 0 || loaded[0] != _sceneName)
        {
            Game.Scene.LoadScene(_sceneName, 0, this);
        }
        else
        {
            Game.Scene.LoadScene(AssetUtility.ScenePath(EmptySceneName), 0, this);
            _isReload = true;
        }
    }

    /// <summary>The scene asset of a request; false (logged) when a row it needs is missing.</summary>
    bool ResolveScene(ChangeData data, out string assetName)
    {
        assetName = string.Empty;
        switch (data.ChangeType)
        {
            case ChangeType.ToCamp:
            {
                var camp = Game.DataTable.GetDataTable<DataTable_Camp>()?.GetDataRow(data.ChangeId);
                if (camp == null)
                {
                    Log.Warning("Can not load camp '{0}' from data table.", data.ChangeId);
                    return false;
                }
                _sceneId = camp.SceneID;
                break;
            }
            case ChangeType.ToFight:
            {
                var pass = Game.DataTable.GetDataTable<DataTable_Pass>()?.GetDataRow(data.ChangeId);
                if (pass == null)
                {
                    Log.Warning("Can not load pass '{0}' from data table.", data.ChangeId);
                    return false;
                }
                _sceneId = pass.SceneID;
                break;
            }
            case ChangeType.ToMenu:
            case ChangeType.ToFightRun:
                _sceneId = MenuSceneId;
                break;
            default:
                Log.Warning("Unknown scene change type '{0}'.", data.ChangeType);
                return false;
        }

        if (data.ChangeType == ChangeType.ToFightRun)
        {
            assetName = FightRunSceneName;
            return true;
        }
        var scene = Game.DataTable.GetDataTable<DataTable_Scene>()?.GetDataRow(_sceneId);
        if (scene == null || string.IsNullOrEmpty(scene.AssetName))
        {
            Log.Warning("Can not load scene '{0}' from data table.", _sceneId);
            return false;
        }
        assetName = scene.AssetName;
        return true;
    }

    void ShowLoadingForm()
    {
        m_LoadingSerialId = null;
        var form = Game.UI.GetUIForm(UIFormId.LoadingForm);
        if (form != null) form.Visible = true;
        else m_LoadingSerialId = Game.UI.OpenUIForm(UIFormId.LoadingForm);
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!_complete) return;

        switch (_data.ChangeType)
        {
            case ChangeType.ToMenu:
            {
                var form = Game.UI.GetUIForm(UIFormId.LoadingForm);
                if (form != null) form.Visible = false;
                // Wait for a card still on its way, so it never comes up over the menu; one that failed is not waited for.
                else if (m_LoadingSerialId is int serial && Game.UI.IsLoadingUIForm(serial)) return;
                ChangeState<ProMenu>(procedureOwner);
                break;
            }
            case ChangeType.ToFight:
            case ChangeType.ToFightRun:
                ChangeState<ProFight>(procedureOwner);
                break;
            case ChangeType.ToCamp:
                ChangeState<ProCamp>(procedureOwner);
                break;
        }
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        var ev = Game.Event;
        if (ev != null)
        {
            ev.Unsubscribe(LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
            ev.Unsubscribe(LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
            ev.Unsubscribe(LoadSceneUpdateEventArgs.EventId, OnLoadSceneUpdate);
            ev.Unsubscribe(LoadSceneDependencyAssetEventArgs.EventId, OnLoadSceneDependencyAsset);
        }
        m_Fsm = null;
        base.OnLeave(procedureOwner, isShutdown);
    }

    void OnLoadSceneSuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneSuccessEventArgs)e;
        if (ne.UserData != this) return;
        if (_isReload)
        {
            foreach (string scene in Game.Scene.GetLoadedSceneAssetNames()) Game.Scene.UnloadScene(scene);
            Game.Scene.LoadScene(_sceneName, 0, this);
            _isReload = false;
            return;
        }
        Log.Info("Load scene '{0}' OK.", ne.SceneAssetName);
        _complete = true;
    }

    void OnLoadSceneFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneFailureEventArgs)e;
        if (ne.UserData != this) return;
        Log.Error("Load scene '{0}' failure, error message '{1}'.", ne.SceneAssetName, ne.ErrorMessage);
        // A scene that fails to load would leave the loading form up for ever; only the menu has nowhere to go.
        if (_data.ChangeType == ChangeType.ToMenu || m_Fsm == null) return;
        _isReload = false;
        if (BackToMenu(m_Fsm, out string assetName)) StartLoad(assetName, Game.Scene.GetLoadedSceneAssetNames());
    }

    void OnLoadSceneUpdate(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneUpdateEventArgs)e;
        if (ne.UserData != this) return;
        Log.Info("Load scene '{0}' update, progress '{1}'.", ne.SceneAssetName, ne.Progress.ToString("P2", CultureInfo.InvariantCulture));
    }

    void OnLoadSceneDependencyAsset(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneDependencyAssetEventArgs)e;
        if (ne.UserData != this) return;
        Log.Info("Load scene '{0}' dependency asset '{1}', count '{2}/{3}'.", ne.SceneAssetName, ne.DependencyAssetName, ne.LoadedCount, ne.TotalCount);
    }
}
