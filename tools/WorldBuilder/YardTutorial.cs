using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// What the first yard teaches beside its story: the beeper lying on the radio's crate, the "Zombies left" card
/// while the yard is cleared, the yard's tasks, closed and moved on by the win, the beeper's talk of the bag
/// that leads to the bag's guide, and after the win the helicopter's guide on the beeper before the map.
/// </summary>
public static class YardTutorial
{
    public static void Add(Transform story, Transform arrow)
    {
        var radio = story.Find("Radio");
        var fight = story.Find("Story_Fight")?.GetComponent<StoryTrigger>();
        var won = story.Find("Story_Won")?.gameObject;
        var zone = story.Find("RadioZone")?.gameObject;
        var wonTalk = story.Find("Story_WonTalk")?.gameObject;
        var toMap = story.Find("Story_ToMap")?.GetComponent<StoryTriggerStory>();
        if (radio == null || fight == null || won == null || zone == null || wonTalk == null || toMap == null)
            throw new InvalidOperationException("The yard's story lacks its radio, fight or win; the tutorial has nowhere to go.");

        var beeper = Node("Beeper", story, YardStory.RadioAt + new Vector3(0, 0.8f, -0.35f), Layers.HeroZone);
        Shape("Pager", beeper.transform, PrimitiveType.Cube, new Vector3(0, 0.04f, 0), new Vector3(0.18f, 0.08f, 0.26f), Hex("#2E3440FF"));
        Shape("Screen", beeper.transform, PrimitiveType.Cube, new Vector3(0, 0.085f, 0.04f), new Vector3(0.12f, 0.01f, 0.1f), Hex("#9FE870FF"));
        var pickZone = beeper.AddComponent<SphereCollider>();
        pickZone.radius = 0.8f;
        pickZone.isTrigger = true;
        beeper.AddComponent<BeeperGuide>().m_BeeperId = 0;

        // Standing at the beeper: its first talk, then the first guide starts the clock and the yard's task.
        var spot = Node("BeeperSpot", story, beeper.transform.position, Layers.HeroZone);
        var spotZone = spot.AddComponent<SphereCollider>();
        spotZone.radius = pickZone.radius;
        spotZone.isTrigger = true;
        var atBeeper = spot.AddComponent<StoryTriggerCollider>();
        atBeeper.m_ID = 1001008;
        atBeeper.m_DelayTime = 0.5f;
        spot.AddComponent<StoryBeeperGuide>().m_BeeperId = 1;
        var firstGuide = spot.AddComponent<StoryOpenForm>();
        firstGuide.m_FormId = UIFormId.GuideTipsForm;
        firstGuide.m_GuideType = GuideType.Beeper;

        // Once the radio has said so, the arrow points to the beeper.
        var toBeeper = Node("Story_ToBeeper", story, Vector3.Zero);
        var afterRadio = toBeeper.AddComponent<StoryTriggerStory>();
        afterRadio.m_ID = 1001009;
        afterRadio.m_StoryGameObject = zone;
        var arrowTo = toBeeper.AddComponent<StoryGuidePosition>();
        arrowTo.m_GuideUI = arrow;
        arrowTo.m_DestCollider = spotZone;

        // A while after the first talk the beeper rings again about the bag; its end opens the bag's guide.
        var bagTalk = Node("Story_BagTalk", story, Vector3.Zero);
        var afterBeeper = bagTalk.AddComponent<StoryTriggerStory>();
        afterBeeper.m_ID = 1001010;
        afterBeeper.m_StoryGameObject = spot;
        afterBeeper.m_DelayTime = 12f;
        bagTalk.AddComponent<StoryBeeperGuide>().m_BeeperId = BeeperSmall.BagTalk;

        var task = Node("Task_ClearYard", story, Vector3.Zero).AddComponent<SceneTask>();
        task.m_ShowType = SceneTask.eSceneTaskShowType.MonsterCount;
        task.m_TextId = 650;
        task.m_OpenUI = fight;

        var over = won.AddComponent<TrigerBranchTask>();
        over.TaskID = 1;
        over.IsOverTask = true;
        won.AddComponent<TrigerBranchTask>().TaskID = 2;
        var teach = Node("Teach_Map", story, Vector3.Zero);
        var hint = Node("Teach_MapHint", teach.transform, ExitHintAt, Layers.HeroZone);
        Parts.Box(hint, new Vector3(6, 2, 2), new Vector3(0, 1, 0), true);
        var walkIn = hint.AddComponent<StoryTriggerCollider>();
        var said = hint.AddComponent<StoryDialog>();
        said.m_DialogID = 1004;
        said.m_ShowFightUI = true;
        said.m_ShowBlack = false;
        said.m_Dialogs = new[] { new StoryDialog.stStoryDialog() };
        var group = hint.AddComponent<Trigger>();
        group.m_Trigger = walkIn;
        group.m_Events = new BaseStory?[] { said };
        teach.AddComponent<Teaching>().m_Progress = new Trigger?[] { group };
        teach.SetActive(false);

        var onOff = won.AddComponent<StoryOnOffGameObject>();
        onOff.m_Offs = new GameObject?[] { task.gameObject };
        onOff.m_Ons = new GameObject?[] { teach };

        // After the hero's last word the spotlight picks out the beeper: the radio panel offers the helicopter.
        // The map waits for it; its delay counts once the guide and the panel let the game run again.
        var callCamp = Node("Story_CallCamp", story, Vector3.Zero);
        callCamp.transform.SetSiblingIndex(wonTalk.transform.GetSiblingIndex() + 1);
        callCamp.AddComponent<StoryTriggerStory>().m_StoryGameObject = wonTalk;
        callCamp.AddComponent<StoryBeeperGuide>().m_BeeperId = -2;
        toMap.m_StoryGameObject = callCamp;
    }

    /// <summary>Just inside the yard's exit, so the hint is heard on the way out.</summary>
    static readonly Vector3 ExitHintAt = new(0f, 0f, 30.5f);
}
