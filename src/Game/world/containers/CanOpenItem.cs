/*
 * Sets stand time and pose on wake, lends the inherited checks to the search state, and on opening
 * reports the search before the base finishes and Opened goes up.
 */
namespace Ashveil;

/// <summary>An object opened by standing at it, holding no loot: a gate, a station.</summary>
public class CanOpenItem : BaseStandOpen
{
    public bool Opened;
    public int m_AnimType = 1;
    public string m_Anim = "Search01";

    protected override void OnWake()
    {
        StandTime = ReadStandTime(SearchStandTimeParam, StandTime);
        NeedStand = true;
        // Replaces any scene-set m_Anim: the type decides the pose.
        m_Anim = SearchAnim(m_AnimType);
    }

    public override bool CanSearchState() => SearchStateReady();
    public override bool SearchAborted() => SearchStateLeft();
    public override void StartSearch() => EnterSearchPose(m_Anim);

    public override void Open()
    {
        base.Open();
        WorldStory.SearchSucc(gameObject);
        FinishOpening();
        Opened = true;
    }
}
