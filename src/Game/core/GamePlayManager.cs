using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The run-wide holder of what outlives scenes and roles: the talent counters, the buff ids redirected by
/// change-id buffs (for every role at once), and the entities to hide the moment they appear. It starts the
/// play systems once, at the end of preload.
/// </summary>
public sealed class GamePlayManager
{
    static GamePlayManager? m_ins;

    TalentSystem? m_Talent;
    Dictionary<int, int>? m_BuffChangeIds;
    HashSet<int>? m_HideIds;

    /// <summary>Made on first use; main thread only, so no lock.</summary>
    public static GamePlayManager Instance => m_ins ??= new GamePlayManager();

    public TalentSystem Talent => m_Talent ??= new TalentSystem();
    public Dictionary<int, int> BuffChangeIds => m_BuffChangeIds ??= new Dictionary<int, int>();

    public void InitSystem()
    {
        GlobalTime.Instance.Init();
        m_Talent = new TalentSystem();
        m_BuffChangeIds = new Dictionary<int, int>();
        m_HideIds = new HashSet<int>();
        Chaptercontroller.Instance.InitData();
        // The toast form stays open for the rest of the run.
        Game.UI?.OpenUIForm(UIFormId.CommonToast);
        ResetData();
    }

    public void ResetData() => m_BuffChangeIds?.Clear();

    public void ClearAll()
    {
        m_Talent?.ClearAll();
        m_BuffChangeIds?.Clear();
    }

    /// <summary>Marks an entity that is still loading, so that it is hidden as soon as it is shown.</summary>
    public void HideEntity(int entityId)
    {
        (m_HideIds ??= new HashSet<int>()).Add(entityId);
    }

    /// <summary>Called early in a show hook: true when the entity was marked, and then it is hidden.</summary>
    public bool CheckHide(int entityId)
    {
        if (m_HideIds == null || !m_HideIds.Remove(entityId)) return false;
        Game.Entity?.HideEntity(entityId);
        return true;
    }

    static GamePlayManager()
    {
        // Talent counts and redirections last for the run; a fresh engine (tests, a restart) is a new run.
        EngineLoop.Resetting += () => m_ins = null;
    }
}
