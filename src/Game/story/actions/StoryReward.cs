namespace Ashveil;

/// <summary>Gives items to the bag at the hero (on the ground when the bag is full); it never reports done.</summary>
public class StoryReward : BaseStory
{
    [Serializable]
    public struct stItem
    {
        public int itemId;
        public int number;
    }

    public stItem[] m_ItemDatas = Array.Empty<stItem>();

    public override void Play()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var at = hero != null ? hero.CachedTransform.position : transform.position;
        foreach (var item in m_ItemDatas) Tools.TryAddBagItem(item.itemId, item.number, at);
    }
}
