using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The tutorial spotlight: darkens the screen, shrinks a round hole onto one HUD control and taps a finger on it
/// until the player touches it. The first beeper guide only starts the clock and the first task, then closes.
/// Every time hold it takes is counted and exactly those are given back once, at the touch, the close or the
/// scene change, so a guide never frees a hold the pause form or the radio panel holds.
/// </summary>
public class GuideTipsForm : UGuiForm
{
    public const float MeleeTouchDelay = 1f;
    public const float SpotlightEnd = 0.25f;
    public const float BeeperTimeDelay = 4f;
    public const int FirstTaskId = 1;

    [Serializable]
    public struct stGuideTipsForm
    {
        public float delayShowFinger;
        public Transform? touchRoot;
        public float timeScale;
        public GuideType guideType;
    }

    public stGuideTipsForm[] m_Roots = Array.Empty<stGuideTipsForm>();
    public Transform? m_Finger;
    public HudAnim? m_FingerAnim;
    public Image? m_Mask;
    public SpotlightMaskAnim? m_MaskAnim;
    public float m_MaxR = 2f, m_MinR = 1.8f;

    Transform? m_Cur;
    GuideType m_Id;
    UIMaterial? m_Material;
    bool m_Show;
    float m_FingerTime = -1, m_TouchTime = -1;
    // Every hold taken since the form opened, given back together.
    readonly List<TimeHold> m_Holds = new(2);
    // The kind of hold the guide's own root asked for: 0 none, 1 a stop, 2 a slow; said in the log as it goes.
    int m_TimeScale;

    public GuideType Id => m_Id;
    public Transform? Current => m_Cur;
    public int StopHolds => Count(TimeHold.Kind.Stop);
    public int SlowHolds => Count(TimeHold.Kind.Slow);

    int Count(TimeHold.Kind kind)
    {
        int n = 0;
        foreach (var hold in m_Holds) if (hold.HoldKind == kind) n++;
        return n;
    }

    public bool SpotlightShown => m_Show;
    public UIMaterial? Material => m_Material;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Id = userData switch
        {
            StoryOpenForm action => action.m_GuideType,
            GuideType guide => guide,
            _ => GuideType.None,
        };
        m_Cur = null;
        m_TimeScale = 0;
        m_Show = false;
        m_FingerTime = m_TouchTime = -1;
        PrepareMask();
        if (m_Finger != null) m_Finger.gameObject.SetActive(false);
        SetSlideButton(false);

        if (m_Id == GuideType.Beeper)
        {
            StartBeeperGuide();
            Close();
            return;
        }

        foreach (var root in m_Roots)
            if (root.touchRoot != null) root.touchRoot.gameObject.SetActive(false);
        int index = Array.FindIndex(m_Roots, r => r.guideType == m_Id && r.touchRoot != null);
        if (index < 0)
        {
            // Nothing could take the touch: waiting under the mask would hold the player for good.
            Log.Error("Guide {0} has no place on the guide form; it is skipped.", m_Id);
            Chaptercontroller.Instance.HeroInCtrl?.InStory(false);
            Close();
            return;
        }

        Chaptercontroller.Instance.HeroInCtrl?.InStory(true);
        var cur = m_Roots[index];
        m_Cur = cur.touchRoot!;
        m_Cur.gameObject.SetActive(true);
        m_FingerTime = cur.delayShowFinger;
        if (cur.timeScale == 0)
        {
            TakeStop();
            m_TimeScale = 1;
            Log.Info("OnOpen StopTime {0}", m_TimeScale);
        }
        else if (cur.timeScale > 0)
        {
            m_Holds.Add(Chaptercontroller.Instance.SlowTime());
            m_TimeScale = 2;
        }

        float alpha = 0f;
        if (m_Id == GuideType.Melee)
        {
            m_Cur.Find("Button")?.gameObject.SetActive(false);
            m_TouchTime = MeleeTouchDelay;
            TakeStop();
            alpha = 0.5f;
        }
        m_Material?.SetColor("_Color", new Color(0, 0, 0, alpha));
    }

    void TakeStop() => m_Holds.Add(Chaptercontroller.Instance.StopTime());

    void PrepareMask()
    {
        if (m_Mask == null) return;
        // One material per form, written in place each frame.
        m_Material ??= m_Mask.material != null ? new UIMaterial(m_Mask.material) : new UIMaterial(UIMaterial.Spotlight);
        m_Mask.material = m_Material;
        m_Material.SetFloat("_R", 0f);
        m_Material.SetFloat("_FR", 0f);
        m_Material.SetColor("_Color", new Color(0, 0, 0, 0));
    }

    void StartBeeperGuide()
    {
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        if (progress != null) progress.Data.FlushTime = true;
        else Log.Error("The beeper guide found no saved progress; the clock flag is not kept.");
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud) hud.TriggerMainTask(FirstTaskId);
        else Log.Warning("The beeper guide found no fight HUD; task {0} is not started.", FirstTaskId);
        var fight = FightGameController.Instance;
        if (fight is FightRunGameController road && road.OnRoad) road.SaveData();
        if (fight?.Timer is { } timer)
            timer.AddTimer(1, BeeperTimeDelay, (_, _) => GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowTime)));
        else Log.Warning("The beeper guide found no fight timer; the clock is not shown.");
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // Counted in real time: the guide usually stops the game, and the wait must not depend on the frame rate.
        if (!m_Show && m_FingerTime >= 0)
        {
            m_FingerTime -= realElapseSeconds;
            if (m_FingerTime < 0) ShowFinger();
        }
        if (m_Show)
        {
            if (m_MaxR <= SpotlightEnd) m_Show = false;
            m_Material?.SetFloat("_R", m_MaxR);
            m_Material?.SetFloat("_FR", m_MinR);
        }
        if (m_TouchTime >= 0)
        {
            m_TouchTime -= realElapseSeconds;
            if (m_TouchTime < 0) SetCanTouch();
        }
    }

    void SetCanTouch()
    {
        if (m_Id == GuideType.Melee) m_Cur?.Find("Button")?.gameObject.SetActive(true);
    }

    void ShowFinger()
    {
        if (m_Cur == null) return;
        m_Show = true;
        PlaceFinger(m_Cur, "Tap");
        if (m_Material != null)
        {
            var (x, y) = CentreOf(m_Cur);
            m_Material.SetFloat("_R", m_MaxR);
            m_Material.SetFloat("_FR", m_MinR);
            m_Material.SetFloat("_X", x);
            m_Material.SetFloat("_Y", y);
            float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
            m_Material.SetFloat("_F", aspect * aspect);
            m_Material.SetColor("_Color", new Color(0, 0, 0, 0.5f));
        }
        m_MaskAnim?.Play(SpotlightMaskAnim.Mask);
    }

    void PlaceFinger(Transform under, string clip)
    {
        if (m_Finger == null) return;
        m_Finger.SetParent(under, false);
        m_Finger.gameObject.SetActive(true);
        m_FingerAnim?.Play(clip);
    }

    /// <summary>The control's centre on the mask, in −1..1 of the mask's rect (the overlay canvas).</summary>
    (float X, float Y) CentreOf(Transform target)
    {
        if (m_Mask == null || target is not RectTransform rt) return (0, 0);
        var world = rt.TransformPoint(new System.Numerics.Vector3(rt.rect.center, 0));
        var mask = m_Mask.rectTransform;
        var local = mask.InverseTransformPoint(world);
        var r = mask.rect;
        if (r.width <= 0 || r.height <= 0) return (0, 0);
        return ((local.X - r.xMin) / r.width * 2f - 1f, (local.Y - r.yMin) / r.height * 2f - 1f);
    }

    /// <summary>Bound to a guide's touch button.</summary>
    public void TouchGuide()
    {
        Chaptercontroller.Instance.HeroInCtrl?.InStory(false);
        ReleaseHolds("TouchGuide ResumeTime {0}");
        var guide = m_Id;
        Close();
        var e = GuideEventArgs.Create(guide);
        GameEvents.FireNow(this, e);
        Ashveil.Framework.ReferencePool.ReferencePool.Release(e);
        Game.DataModule?.GetDataModule<ProcedureDataModule>()?.SaveGuide(guide);
    }

    /// <summary>Bound to the bag guide's root: the bag opens and the finger shows the slide onto a slot.</summary>
    public void OpenBag()
    {
        Game.UI?.OpenUIForm(UIFormId.InventoryForm, false);
        m_Cur?.gameObject.SetActive(false);
        var slide = SetSlideButton(true);
        if (slide != null) PlaceFinger(slide, "Slide");
        m_Material?.SetColor("_Color", new Color(0, 0, 0, 0));
    }

    Transform? SetSlideButton(bool on)
    {
        var slide = m_Mask?.transform.Find("BagSlideButton");
        slide?.gameObject.SetActive(on);
        return slide;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // The finger goes back home, so the next showing does not find it under a hidden root.
        if (m_Finger != null && m_Finger.parent != transform) m_Finger.SetParent(transform, false);
        base.OnClose(isShutdown, userData);
        ReleaseHolds("onClose ResumeTime {0}");
    }

    protected override void OnDestroy()
    {
        ReleaseHolds();
        base.OnDestroy();
    }

    /// <summary>Gives back every hold taken, once; a stop the guide's root asked for is said in the log as given back.</summary>
    void ReleaseHolds(string? said = null)
    {
        foreach (var hold in m_Holds) hold.Dispose();
        m_Holds.Clear();
        if (m_TimeScale == 1 && said != null) Log.Info(said, m_TimeScale);
        m_TimeScale = 0;
    }
}
