/*
 * Entering starts the resource initialisation with a callback that only raises a flag; the update
 * polls that flag and moves on to ProPreload. The state change thus happens inside the procedure's
 * own update, not in whatever context the callback runs in. Until the callback arrives, the
 * procedure simply stays here.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil;

/// <summary>
/// Starts the resource manager and waits for it. No version request is ever sent (the game ships all its
/// content); the web-request handlers only restart the resource start should one answer anyway.
/// </summary>
public sealed class ProCheckVersion : ProcedureBase
{
    bool m_InitResourcesComplete;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // Cleared before InitResources is called, so a callback that comes during that call is not
        // overwritten, and a flag left from an earlier visit can't skip the wait.
        m_InitResourcesComplete = false;
        Game.Event.Subscribe(WebRequestSuccessEventArgs.EventId, OnWebRequestSuccess);
        Game.Event.Subscribe(WebRequestFailureEventArgs.EventId, OnWebRequestFailure);
        Game.Resource.InitResources(OnInitResourcesComplete);
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_InitResourcesComplete) ChangeState<ProPreload>(procedureOwner);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        // On shutdown the event component may be gone already; then there is nothing to
        // unsubscribe from.
        if (Game.Event != null)
        {
            Game.Event.Unsubscribe(WebRequestSuccessEventArgs.EventId, OnWebRequestSuccess);
            Game.Event.Unsubscribe(WebRequestFailureEventArgs.EventId, OnWebRequestFailure);
        }
        base.OnLeave(procedureOwner, isShutdown);
    }

    void OnInitResourcesComplete()
    {
        m_InitResourcesComplete = true;
        Log.Info("Init resources complete.");
    }

    void OnWebRequestSuccess(object? sender, GameEventArgs e) => Game.Resource.InitResources(OnInitResourcesComplete);

    void OnWebRequestFailure(object? sender, GameEventArgs e)
    {
        // Failures of requests that don't carry this procedure as their user data are ignored.
        if (e is not WebRequestFailureEventArgs ne || ne.UserData != this) return;
        Log.Warning("Check version failure.");
        Game.Resource.InitResources(OnInitResourcesComplete);
    }
}
