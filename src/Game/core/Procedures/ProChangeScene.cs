using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm<Ashveil.Framework.IProcedureManager>;

namespace Ashveil;

/// <summary>Carries out a scene-change request from the procedure variable "ChangeData".</summary>
public sealed class ProChangeScene : ProcedureBase
{
    ChangeData _data;

    /// <summary>The request being carried out.</summary>
    public ChangeData Request => _data;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        var request = procedureOwner.GetData<VarChangeData>(Constant.ProData.ChangeData);
        if (request == null)
        {
            Log.Error("Change scene: the procedure variable '{0}' holds no request.", Constant.ProData.ChangeData);
            return;
        }
        _data = request.Value;
        Log.Info("Change scene: {0}, id {1}, open form {2}, by plane {3}.", _data.ChangeType, _data.ChangeId, _data.defOpenForm, _data.ByPlane);
    }
}
