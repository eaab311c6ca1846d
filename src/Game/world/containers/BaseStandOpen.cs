/*
 * Runs a timed stand-to-open zone on trigger callbacks. Entering caches the hero and offers the
 * button, or opens at once when NeedStand is off. While he stays, Step starts the search once
 * CanSearchState allows it, adds up the time and ends in Open or SearchEnd; leaving cancels a
 * running search. Subclasses shape this through the virtual hooks and the protected pose and state
 * helpers, while _searching and _elapsedsearchingTime carry the progress between physics steps.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A zone opened by standing in it: the controlled hero walks in, the HUD offers the search button, and while
/// the hero keeps still in the right state the ring fills; full, the zone opens.
/// </summary>
public class BaseStandOpen : Behaviour
{
    public const int StandTimeParam = 4;
    public const int SearchStandTimeParam = 13;

    public ProgressItem? _progress;
    public bool NeedStand = true;
    public Role? _cacheHero;
    public bool _blockFirst;
    public float StandTime;
    public bool _searching;
    public float _elapsedsearchingTime;

    protected override void Awake()
    {
        _progress ??= GetComponentInChildren<ProgressItem>(true);
        gameObject.layer = Layers.HeroZone;
        OnWake();
    }

    /// <summary>The zone's own set-up when it wakes.</summary>
    protected virtual void OnWake() => StandTime = ReadStandTime(StandTimeParam, StandTime);

    /// <summary>
    /// The fallback is the caller's value: OnWake passes the current StandTime, so a missing or
    /// unreadable row leaves it unchanged.
    /// </summary>
    protected static float ReadStandTime(int paramId, float fallback)
    {
        var row = DataRows.Get<DataTable_GameParam>(paramId);
        if (row != null && float.TryParse(row.Param, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v))
            return v;
        Log.Warning("GameParam row {0} gives no stand time; {1} s is used.", paramId, fallback);
        return fallback;
    }

    protected static Role? HeroOf(Collider other)
    {
        var role = other.GetComponent<Role>();
        return role != null && role.IsHero ? role : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hero = HeroOf(other);
        if (hero == null) return;
        // Swallows one hero entry, then clears itself; that entry neither caches the hero nor
        // shows the button.
        if (_blockFirst)
        {
            _blockFirst = false;
            return;
        }
        // _cacheHero is not set on this path, so an Open override has to allow for null.
        if (!NeedStand)
        {
            // Opened on entering: there is nothing left to press.
            Progress(1f);
            Open();
            return;
        }
        _cacheHero = hero;
        ShowButton(true);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!NeedStand || HeroOf(other) == null) return;
        Step(Time.fixedDeltaTime);
    }

    /// <summary>One physics step with the hero inside.</summary>
    public void Step(float dt)
    {
        // The starting step falls through and counts its own dt: with StandTime 0.05 and dt 0.02
        // the time runs 0.02, 0.04, 0.06, and the third step opens.
        if (_cacheHero != null && !_searching && CanSearchState())
        {
            _searching = true;
            _elapsedsearchingTime = 0f;
            SetRing(0f);
            StartSearch();
        }
        if (!_searching) return;
        _elapsedsearchingTime += dt;
        if (_progress != null)
        {
            // A StandTime of zero or less skips the division and shows a full ring; the check
            // below then opens in the same step.
            float ratio = StandTime > 0f ? _elapsedsearchingTime / StandTime : 1f;
            Progress(ratio);
            _progress.SetProgress(ratio);
        }
        // Completion is tested before the abort, so a step that meets both opens. The search
        // fields are reset first, so Open sees no search running.
        if (_elapsedsearchingTime >= StandTime)
        {
            _searching = false;
            _elapsedsearchingTime = 0f;
            SetRing(1f);
            Open();
        }
        else if (SearchAborted())
        {
            _searching = false;
            _elapsedsearchingTime = 0f;
            SetRing(0f);
            SearchEnd();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (HeroOf(other) == null) return;
        // Time already stood is dropped; the next search starts again from 0.
        if (_searching)
        {
            _searching = false;
            Progress(0f);
            SetRing(0f);
            SearchEnd();
        }
        ShowButton(false);
    }

    public virtual void Open()
    {
        SearchEnd();
        ShowButton(false);
    }

    public virtual void Progress(float ratio) { }

    public virtual bool CanSearchState() => _cacheHero != null && _cacheHero.CurStateType == RoleStateType.Idle;

    public virtual bool SearchAborted() => false;

    public virtual void StartSearch() => _cacheHero?.m_StateMachine.ChangeState(RoleStateType.Idle);

    /// <summary>
    /// Reached on an abort, on leaving mid-search and, through the base Open, on completion; an
    /// Open override that skips the base skips this too.
    /// </summary>
    public virtual void SearchEnd() { }

    protected void SetRing(float ratio) => _progress?.SetProgress(ratio);

    void ShowButton(bool show)
    {
        Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowSearchBtn, show ? 1 : 0));
        Game.Event?.Fire(gameObject, RoleHitColliderEventArgs.Create(show));
    }

    /// <summary>The search pose shared by containers and openable objects.</summary>
    protected void EnterSearchPose(string anim)
    {
        var hero = _cacheHero;
        if (hero == null) return;
        hero.m_StateMachine.ChangeState(RoleStateType.Idle);
        hero.FaceTo(transform.position);
        // OnTriggerStay does nothing while NeedStand is false, so the search could not advance
        // without this.
        NeedStand = true;
        BeforeSearchState();
        hero.m_StateMachine.ChangeState(RoleStateType.Search);
        hero.PlayOverrideUpAnim("Normal", 0f);
        hero.PlayUpAnim("Normal", 0f, 1);
        hero.PlayAllAnim(anim);
    }

    protected virtual void BeforeSearchState() { }

    /// <summary>Portrait play searches standing idle; landscape play enters the search state from the HUD's button first.</summary>
    protected bool SearchStateReady()
    {
        if (_cacheHero == null) return false;
        return Game.Resolution == ResolutionType.Portrait
            ? _cacheHero.CurStateType == RoleStateType.Idle
            : _cacheHero.CurStateType == RoleStateType.Search;
    }

    protected bool SearchStateLeft() => _cacheHero == null || _cacheHero.CurStateType != RoleStateType.Search;

    protected static string SearchAnim(int animType) => animType == 1 ? "Search01" : "Search02";

    protected void FinishOpening()
    {
        // With the collider off the trigger callbacks stop, so an opened zone does not start
        // another search.
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = false;
        if (_progress != null) _progress.gameObject.SetActive(false);
        _cacheHero?.m_StateMachine.ChangeState(RoleStateType.Idle);
    }
}
