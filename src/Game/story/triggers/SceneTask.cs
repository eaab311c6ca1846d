using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A task card on the HUD (text only, a countdown or the enemies left), shown once its opening story has played
/// and hidden when the task's object is switched off.
/// </summary>
public class SceneTask : Trigger, IHudTask
{
    public enum eSceneTaskShowType { TextOnly = 0, LeftTime = 1, MonsterCount = 2 }

    public eSceneTaskShowType m_ShowType;
    public int m_TextId;
    public int m_Para;
    public StoryTrigger? m_OpenUI;
    public bool m_OpenGuide;
    public int m_GuideType;
    public GameObject? m_GuideObject;

    public Transform? m_GuideTsf;
    public bool m_Show;

    bool m_LoggedNoGuide;

    public int ShowType => (int)m_ShowType;
    public int TextId => m_TextId;
    public int Para => m_Para;

    bool PointsAtGuide => m_OpenGuide && m_GuideType == 1;

    protected override void Awake()
    {
        m_Show = false;
        if (m_GuideObject is not null && !m_GuideObject.IsDestroyed) m_GuideTsf = m_GuideObject.transform;
    }

    protected override void Update()
    {
        if (!m_Show)
        {
            // By reference: the opening story's object is gone once all its actions ran, yet it did play.
            if (m_OpenUI is null || !m_OpenUI.m_Triggered) return;
            m_Show = true;
            GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowTask, 1));
        }
        if (!PointsAtGuide) return;
        if (m_GuideTsf != null) GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowTarget, (object?)m_GuideTsf));
        else if (!m_LoggedNoGuide)
        {
            m_LoggedNoGuide = true;
            Log.Error("GuideTsf=null, GuideType == 1");
        }
    }

    protected override void OnDisable()
    {
        if (PointsAtGuide) GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.HideTarget));
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowTask, 0));
    }
}
