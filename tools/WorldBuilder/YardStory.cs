/*
 * Builds the yard's story as engine objects, then splices them into a scene's JSON document. The
 * steps are chained by triggers: one waits on a scene event, a collider or another step's object,
 * so the play order comes from that wiring. Place finds the scene's Root, drops what an earlier
 * run left, calls Build, serialises the result and gives it fresh ids before writing the file.
 * YardTutorial adds to the same holder at the end of Build, looking the steps up by name.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The first yard's story, placed under "Root/Story" of pass 1001's scene so it turns with the yard: the opening
/// (movie, wake-up, the radio's call, the walk to it, the fight) and the ending that leads to the world map,
/// with the radio on its crate and the guide arrow. Writing again replaces what an earlier run placed.
/// </summary>
public static class YardStory
{
    /// <summary>
    /// RemoveOld recognises an earlier run's objects by these names, so after a rename the old
    /// copies in scenes already written would stay beside the new ones.
    /// </summary>
    public const string HolderName = "Story", ArrowName = "GuideArrow";
    /// <summary>
    /// Shared by the radio, the zone around it and the beeper that YardTutorial lays on the crate,
    /// so moving it moves all three.
    /// </summary>
    public static readonly Vector3 RadioAt = new(8f, 0f, -1f);
    /// <summary>The pass's own waves: the fight story starts them, so nothing comes before the radio's call.</summary>
    static readonly int[] s_PassWaves = { 100101, 100102, 100103, 100104 };

    /// <summary>
    /// Returns two separate roots, since the arrow is not a child of the holder. The objects are
    /// live in the engine and the caller has to destroy them.
    /// </summary>
    public static List<GameObject> Build()
    {
        var story = Node(HolderName, null, Vector3.Zero);
        var s = story.transform;
        var arrow = Arrow();

        var radio = Node("Radio", s, RadioAt);
        var crate = Shape("Crate", radio.transform, PrimitiveType.Cube, new Vector3(0, 0.4f, 0), new Vector3(0.9f, 0.8f, 0.9f), Hex("#8A6A42FF"), Layers.Obtacles);
        Nav(crate, Box(crate, Vector3.One, Vector3.Zero, false), false);
        Shape("Set", radio.transform, PrimitiveType.Cube, new Vector3(0, 0.95f, 0), new Vector3(0.6f, 0.3f, 0.3f), Hex("#3B3F3AFF"));
        Shape("Aerial", radio.transform, PrimitiveType.Cube, new Vector3(0.22f, 1.3f, 0), new Vector3(0.04f, 0.5f, 0.04f), Hex("#C8C8C0FF"));
        var speaker = Node("Speaker", radio.transform, new Vector3(0, 1.2f, 0));

        var hero = new StoryDialog.stStoryDialog();
        // Ties the radio's lines to the Speaker point above the set; the hero's entry leaves its
        // target unset.
        var fromRadio = new StoryDialog.stStoryDialog { m_Target = speaker };

        var intro = Item(s, "Story_Intro");
        var enter = intro.AddComponent<StoryTriggerEnterScene>();
        enter.m_ID = 1001001;
        enter.m_Guide = GuideType.Other3;
        Pause(intro, true, -1f);
        Open(intro, UIFormId.StoryMovieForm);

        var wake = Item(s, "Story_Wake");
        wake.AddComponent<StoryTriggerMovieOver>().m_ID = 1001002;
        Open(wake, UIFormId.GameBlackForm, 1.5f);
        var night = wake.AddComponent<StoryFirstNight>();
        night.day = 1;
        night.hour = 8;

        // Starts from the same movie end as Story_Wake but holds the pause on its own object, so
        // the talk can watch this step alone.
        var wait = Item(s, "Story_WakeWait");
        wait.AddComponent<StoryTriggerMovieOver>().m_ID = 1001003;
        Pause(wait, true, 1.5f);

        var talk = Item(s, "Story_WakeTalk");
        After(talk, wait, 1001004);
        Dialog(talk, 1001, false, hero, fromRadio);

        var zone = Node("RadioZone", s, RadioAt, Layers.HeroZone);
        // Serves twice: as the trigger that starts the radio's call and as the arrow's
        // destination. It reaches 2 units either way from the radio in x and z.
        var zoneBox = Box(zone, new Vector3(4, 2, 4), new Vector3(0, 1, 0), true);

        var resume = Item(s, "Story_Resume");
        After(resume, talk, 1001005);
        Pause(resume, false, -1f);
        Open(resume, UIFormId.SystemNoticeForm).m_Int = 601;
        var guide = resume.AddComponent<StoryGuidePosition>();
        guide.m_GuideUI = arrow.transform;
        guide.m_DestCollider = zoneBox;

        zone.AddComponent<StoryTriggerCollider>().m_ID = 1001006;
        Pause(zone, true, -1f);
        Dialog(zone, 1002, false, hero, fromRadio);

        // Created ahead of its wiring because the fight needs a reference to it for its switch-on
        // list.
        var lastFew = Item(s, "Story_LastFew");
        var fight = Item(s, "Story_Fight");
        After(fight, zone, 1001007);
        Pause(fight, false, -1f);
        Open(fight, UIFormId.FightStartForm, 1.5f);
        fight.AddComponent<StoryMonsterWave>().m_WaveId = 100105;
        // Adds one component per wave, so with 100105 above the fight starts five waves.
        foreach (int wave in s_PassWaves) fight.AddComponent<StoryMonsterWave>().m_WaveId = wave;
        fight.AddComponent<StoryOnOffGameObject>().m_Ons = new GameObject?[] { lastFew };
        // Placed after the fight so it sits in the order the story reads; it waits switched off.
        lastFew.transform.SetAsLastSibling();
        lastFew.AddComponent<StoryTriggerMonsterCount>().m_MonsterCount = 3;
        Dialog(lastFew, 1005, true, hero);
        lastFew.SetActive(false);

        var exit = Item(s, "ExitStory");
        var won = Item(s, "Story_Won");
        won.AddComponent<StoryTriggerMissionSuccess>();
        Open(won, UIFormId.FightFinishForm, 2f);

        var wonTalk = Item(s, "Story_WonTalk");
        // Shares its trigger with Story_Won; the 2.2 delay puts the talk just past the 2 seconds
        // given to the finish form.
        wonTalk.AddComponent<StoryTriggerMissionSuccess>().m_DelayTime = 2.2f;
        Dialog(wonTalk, 1003, true, hero);

        var toMap = Item(s, "Story_ToMap");
        var afterTalk = toMap.AddComponent<StoryTriggerStory>();
        // Only a first link: YardTutorial.Add points this at Story_CallCamp, which itself watches
        // the win talk.
        afterTalk.m_StoryGameObject = wonTalk;
        afterTalk.m_DelayTime = 1.5f;
        Open(toMap, UIFormId.MapForm);
        // The exit's own question is switched on once the win has led on: the burst of success reports a
        // last fall can bring must not spend it before the player ever walks to the exit.
        toMap.AddComponent<StoryOnOffGameObject>().m_Ons = new GameObject?[] { exit };

        exit.transform.SetAsLastSibling();
        exit.AddComponent<StoryTriggerMissionSuccess>();
        Open(exit, UIFormId.MapForm);
        exit.SetActive(false);
        // Has to come after the steps above: it finds the radio, zone, fight, win, win talk and
        // map step by name and throws if one is missing.
        YardTutorial.Add(s, arrow.transform);
        return new List<GameObject> { story, arrow };
    }

    static GameObject Item(Transform parent, string name) => Node(name, parent, Vector3.Zero);

    static void After(GameObject go, GameObject watched, int id)
    {
        var t = go.AddComponent<StoryTriggerStory>();
        t.m_ID = id;
        t.m_StoryGameObject = watched;
    }

    static void Pause(GameObject go, bool pause, float seconds)
    {
        var p = go.AddComponent<StoryGamePause>();
        p.m_Pause = pause;
        p.m_Time = seconds;
    }

    /// <summary>
    /// Returns the component so a caller can set further fields, as Story_Resume does with m_Int.
    /// </summary>
    static StoryOpenForm Open(GameObject go, UIFormId form, float seconds = 2f)
    {
        var o = go.AddComponent<StoryOpenForm>();
        o.m_FormId = form;
        o.m_Float = seconds;
        return o;
    }

    static void Dialog(GameObject go, int id, bool keepFight, params StoryDialog.stStoryDialog[] speakers)
    {
        var d = go.AddComponent<StoryDialog>();
        d.m_DialogID = id;
        d.m_ShowFightUI = keepFight;
        // A line said while the fight goes on is a bubble, without the story's bars.
        d.m_ShowBlack = !keepFight;
        d.m_Dialogs = speakers;
    }

    /// <summary>A flat arrow on the ground pointing along its local +x, hidden until a guide shows it.</summary>
    static GameObject Arrow()
    {
        var arrow = Node(ArrowName, null, Vector3.Zero);
        var colour = Hex("#F4C430FF");
        Shape("Shaft", arrow.transform, PrimitiveType.Cube, new Vector3(1.1f, 0.05f, 0), new Vector3(1.0f, 0.04f, 0.22f), colour);
        // Turned 45 degrees, the 0.42 square has a half diagonal of about 0.3, so its corner makes
        // a tip near x = 2.0 and its back overlaps the shaft, which ends at 1.6.
        Shape("Head", arrow.transform, PrimitiveType.Cube, new Vector3(1.7f, 0.05f, 0), new Vector3(0.42f, 0.04f, 0.42f), colour, euler: new Vector3(0, 45, 0));
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>Replaces the story objects of the scene's document with these, the holder under its top-level "Root".</summary>
    public static int Place(string scenePath)
    {
        var doc = JsonNode.Parse(File.ReadAllText(scenePath))!.AsObject();
        var objects = doc["objects"]!.AsArray();
        int rootId = -1;
        foreach (var o in objects)
            if ((string?)o!["name"] == "Root" && o["parent"] == null) rootId = (int)o["id"]!;
        // Leaves before anything is removed or written, so the scene file stays as it was.
        if (rootId < 0)
        {
            Console.Error.WriteLine($"{scenePath} has no top-level Root to put the story under.");
            return 1;
        }
        RemoveOld(objects, rootId);
        // Taken after the removal: new ids continue from the highest one left. If that is 240, the
        // first new object becomes 241.
        int next = 0;
        foreach (var o in objects) next = Math.Max(next, (int)o!["id"]!);

        var built = Build();
        var story = JsonNode.Parse(DocumentWriter.Write(built))!["objects"]!.AsArray();
        // The serialised text is already parsed, so the live objects are no longer needed.
        foreach (var go in built) EngineObject.DestroyImmediate(go);
        var ids = new Dictionary<int, int>();
        // The whole map is filled before any object is copied, because a parent or reference may
        // point to an object later in the list.
        foreach (var o in story) ids[(int)o!["id"]!] = ++next;
        foreach (var o in story)
        {
            // A JsonNode can belong to only one parent, so the node is cloned before it joins the
            // scene's array.
            var copy = o!.DeepClone().AsObject();
            copy["id"] = ids[(int)o["id"]!];
            // Children follow their renumbered parent and the holder goes under Root. The arrow
            // keeps its null parent, which is how RemoveOld finds it next time.
            if (copy["parent"] is JsonValue p) copy["parent"] = ids[(int)p];
            else if ((string?)copy["name"] == HolderName) copy["parent"] = rootId;
            Remap(copy["components"], ids);
            objects.Add(copy);
        }
        File.WriteAllText(scenePath, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }) + "\n");
        Console.WriteLine(scenePath);
        return 0;
    }

    static void RemoveOld(JsonArray objects, int rootId)
    {
        var gone = new HashSet<int>();
        foreach (var o in objects)
        {
            var name = (string?)o!["name"];
            bool top = o["parent"] == null;
            // Name and place must both match, so a "Story" elsewhere in the scene is left alone.
            if ((name == HolderName && o["parent"] is JsonValue p && (int)p == rootId) || (name == ArrowName && top)) gone.Add((int)o["id"]!);
        }
        bool grew = gone.Count > 0;
        // Repeats until a pass adds nothing, since a child may be listed before its parent. With
        // grandchild, child, holder in that order, the first pass adds the child and the second
        // the grandchild.
        while (grew)
        {
            grew = false;
            foreach (var o in objects)
                if (o!["parent"] is JsonValue p && gone.Contains((int)p) && gone.Add((int)o["id"]!)) grew = true;
        }
        // Runs backwards so that a removal does not shift the indices still to be visited.
        for (int i = objects.Count - 1; i >= 0; i--)
            if (gone.Contains((int)objects[i]!["id"]!)) objects.RemoveAt(i);
    }

    /// <summary>
    /// Walks the component tree in place and rewrites the references; nulls and plain values match
    /// no case and stay as they are.
    /// </summary>
    static void Remap(JsonNode? node, Dictionary<int, int> ids)
    {
        switch (node)
        {
            case JsonArray a:
                foreach (var item in a) Remap(item, ids);
                break;
            case JsonObject o:
                // An id outside the map is left unchanged.
                if (o["ref"] is JsonValue rv && ids.TryGetValue((int)rv, out int to)) o["ref"] = to;
                foreach (var kv in o.ToList()) if (kv.Key != "ref") Remap(kv.Value, ids);
                break;
        }
    }
}
