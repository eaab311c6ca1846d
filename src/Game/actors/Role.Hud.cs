using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// What a role tells the fight HUD about itself, and the two world markers of the controlled hero: the circle
// under its target and the ring that shows its weapon's reach.
public sealed partial class Role
{
    public const string TargetCircleAsset = "TargetCircle";
    public const float DefaultRangeRadius = 24f;

    public GameObject? TargetCircle;
    public bool m_WpnShowTarget = true;
    public Transform? m_Range;
    public float m_RangeRadius = DefaultRangeRadius;
    public bool m_isReloading;
    public SceneCar? m_Car;
    bool m_CircleLoading;
    // Boxed once a show, so a late load can tell which life asked for it.
    object? m_ShowSerial;
    int m_ShowCount;
    Ashveil.Framework.Resource.LoadAssetSuccessCallback? m_OnCircleLoaded;
    Ashveil.Framework.Resource.LoadAssetFailureCallback? m_OnCircleFailed;

    public Role? Target
    {
        get => m_Target;
        set
        {
            m_Target = value;
            if (!IsControlled || TargetCircle == null) return;
            if (value == null) ReHideTargetCircle();
            else if (m_WpnShowTarget) ReShowTargetCircle();
        }
    }

    bool IsControlled => ReferenceEquals(Chaptercontroller.Instance.HeroInCtrl, this);

    // A role walking a survivor path is scenery: it wears no bar.
    bool ShowsOnHud => Visible && !m_Invisible && CurStateType != RoleStateType.Survivor;

    /// <summary>Whether a bar may be shown over this role now.</summary>
    public bool WearsHpBar => CurStateType != RoleStateType.Survivor;

    public void RefreshHpUi()
    {
        if (!ShowsOnHud) return;
        FireHpUi();
    }

    public void ShowTips(HpUI.eTips tips, int value)
    {
        if (!ShowsOnHud) return;
        FireHpUi();
        FireAtOnce(HpUiEventArgs.CreateWithIntValue(Id, tips, value));
    }

    public void ShowHpUi()
    {
        if (m_Car != null || m_Extension == null) return;
        var cfg = m_Extension.HpCfg;
        if (!cfg.showHp || !cfg.allTheTime || !WearsHpBar) return;
        FireHpUi();
    }

    void FireHpUi()
    {
        var data = m_RoleData;
        FireAtOnce(MainFightFormEventArgs.Create(MainFightFormType.ShowHpUI, data?.Hp ?? 0, data?.MaxHp ?? 0, m_Extension));
    }

    /// <summary>Asks the HUD for the controlled role's cast bar.</summary>
    public void ShowSingUi() => Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowSingUI, 0, 0, m_Skills));

    public void ShowTargetCircle()
    {
        if (TargetCircle != null || m_CircleLoading) return;
        m_CircleLoading = true;
        m_OnCircleLoaded ??= OnCircleLoaded;
        m_OnCircleFailed ??= OnCircleFailed;
        Ashveil.Framework.Resource.ResourceComponent.Backend.LoadAsset(AssetUtility.EntityPath(TargetCircleAsset, EntityType.Effect), null, 80, m_OnCircleLoaded, m_OnCircleFailed, m_ShowSerial);
    }

    void OnCircleLoaded(string assetName, object asset, float duration, object? userData)
    {
        m_CircleLoading = false;
        var template = asset as GameObject ?? (asset as Template)?.Root;
        if (template == null) return;
        var copy = EngineObject.Instantiate(template);
        // The role hid (or came back as another life) while the circle loaded: the copy belongs to nobody.
        if (!Visible || !ReferenceEquals(userData, m_ShowSerial))
        {
            EngineObject.Destroy(copy);
            return;
        }
        copy.SetActive(false);
        TargetCircle = copy;
    }

    void OnCircleFailed(string assetName, string errorMessage, object? userData) => m_CircleLoading = false;

    public void ReHideTargetCircle()
    {
        if (TargetCircle == null) return;
        TargetCircle.transform.SetParent(null, false);
        TargetCircle.SetActive(false);
    }

    public void ReShowTargetCircle()
    {
        if (TargetCircle == null || m_Target == null) return;
        TargetCircle.SetActive(true);
        TargetCircle.transform.SetParent(m_Target.CachedTransform, false);
        TargetCircle.transform.localPosition = Vector3.Zero;
        TargetCircle.transform.localRotation = Quaternion.Identity;
    }

    public void WeaponSetTargetCircle(bool b)
    {
        if (!IsControlled) return;
        m_WpnShowTarget = b;
        if (TargetCircle != null)
        {
            if (!b) ReHideTargetCircle();
            else if (m_Target != null) ReShowTargetCircle();
        }
        SetRangeActive(b);
    }

    public void SetRangeActive(bool b)
    {
        if (CampGameController.Instance != null || m_Range == null) return;
        m_Range.gameObject.SetActive(b && m_WpnShowTarget);
        if (!b || !isActiveAndEnabled) return;
        if (!m_isReloading) CorRangeScale();
        m_isReloading = false;
    }

    const int RangeGrowSteps = 20;
    const float RangeGrowWait = 0.03f;
    int m_RangeGrowTimer, m_RangeGrowStep;
    TimerMgr.TimerFunc? m_OnRangeGrow;

    /// <summary>
    /// The ring grows from nothing in twenty steps 0.03 s apart, ending at 0.95 of its radius. Stepped by the role's
    /// own timer rather than a routine: the ring comes back each time the weapon finds a target again, and a
    /// routine and its waits would be made anew every time.
    /// </summary>
    public void CorRangeScale()
    {
        m_Timer.DelTimer(m_RangeGrowTimer);
        m_RangeGrowStep = 0;
        RangeGrowStep();
        m_RangeGrowTimer = m_Timer.AddTimer(RangeGrowSteps - 1, RangeGrowWait, m_OnRangeGrow ??= (_, _) => RangeGrowStep());
    }

    void RangeGrowStep()
    {
        if (m_Range == null) return;
        float r = m_RangeRadius * m_RangeGrowStep++ * 0.05f;
        m_Range.localScale = new Vector3(r, r, 1);
    }

    /// <summary>The circle lives with one show of the controlled role.</summary>
    void ReleaseTargetCircle()
    {
        m_CircleLoading = false;
        if (TargetCircle == null) return;
        EngineObject.Destroy(TargetCircle);
        TargetCircle = null;
    }
}
