using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil;

/// <summary>Goes on to the resource start, or straight to preloading in the editor's resource mode.</summary>
public sealed class ProSplash : ProcedureBase
{
    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (Game.Base.EditorResourceMode) ChangeState<ProPreload>(procedureOwner);
        else ChangeState<ProCheckVersion>(procedureOwner);
    }
}
