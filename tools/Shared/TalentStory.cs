using Ashveil.Engine;

namespace Ashveil.ContentTools;

/// <summary>
/// The talent choice met in a pass: one story for each count given, opening the choice a moment after the
/// HUD is told that at most that many zombies are left, and one that switches off those not yet played once
/// the pass is won, so the choice never comes up over the win and the way out. The stories carry no story id:
/// the talents taken last for the run and are not saved, so every visit to the pass offers them again.
/// </summary>
public static class TalentStory
{
    public const string HolderName = "TalentStory", WonName = "Story_TalentWon";

    /// <summary>Game seconds between the count and the choice; the win's switch, with none, comes first when the count was the last few at once.</summary>
    public const float Delay = 1f;

    public static GameObject Build(Transform parent, params int[] zombiesLeft)
    {
        var holder = Node(HolderName, parent);
        var stories = new GameObject?[zombiesLeft.Length];
        for (int i = 0; i < zombiesLeft.Length; i++)
        {
            var story = Node("Story_Talent" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), holder.transform);
            var count = story.AddComponent<StoryTriggerMonsterCount>();
            count.m_MonsterCount = zombiesLeft[i];
            count.m_DelayTime = Delay;
            story.AddComponent<StoryOpenForm>().m_FormId = UIFormId.TalentChooseForm;
            stories[i] = story;
        }
        var won = Node(WonName, holder.transform);
        won.AddComponent<StoryTriggerMissionSuccess>();
        won.AddComponent<StoryOnOffGameObject>().m_Offs = stories;
        return holder;
    }

    static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }
}
