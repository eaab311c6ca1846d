using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Hands each bar update to the bars of its role id only. Bars register under the id they show, so a frame of
/// two hundred moving zombies costs two hundred look-ups, not every bar reading every update. Where the bars
/// stand is not an update: every shown bar is placed once a frame by one walk.
/// </summary>
static class HpUiRouter
{
    const string WalkSystem = "Head bars";
    // After the camera rig (100), which moves the camera for the frame, and before the UI's layout (900),
    // which reads where the bars stand: a bar is placed with the frame's last poses and the camera it is drawn by.
    const int WalkOrder = 200;

    static readonly Dictionary<int, List<HpUI>> s_Bars = new();
    static readonly Stack<List<HpUI>> s_Free = new();
    static readonly Stack<List<HpUI>> s_Scratch = new();
    static readonly EventHandler<GameEventArgs> s_Handler = OnEvent;
    static EventComponent? s_Subscribed;
    // The shown bars, in no order: each knows its place, so showing and hiding one is a swap, not a search.
    static readonly List<HpUI> s_Shown = new(256);
    static HpUI.WalkView s_View;

    static HpUiRouter() => EngineLoop.Resetting += Reset;

    static void Reset()
    {
        s_Bars.Clear();
        s_Subscribed = null;
        for (int i = 0; i < s_Shown.Count; i++) s_Shown[i].m_ShownAt = -1;
        s_Shown.Clear();
        s_View = default;
    }

    public static void Register(HpUI bar, int roleId)
    {
        var events = Game.Event;
        if (events != null && !ReferenceEquals(events, s_Subscribed))
        {
            events.Subscribe(HpUiEventArgs.EventId, s_Handler);
            s_Subscribed = events;
        }
        if (!s_Bars.TryGetValue(roleId, out var list))
        {
            list = s_Free.Count > 0 ? s_Free.Pop() : new List<HpUI>(2);
            s_Bars[roleId] = list;
        }
        if (!list.Contains(bar)) list.Add(bar);
    }

    public static void Unregister(HpUI bar, int roleId)
    {
        if (!s_Bars.TryGetValue(roleId, out var list)) return;
        list.Remove(bar);
        if (list.Count > 0) return;
        s_Bars.Remove(roleId);
        s_Free.Push(list);
    }

    public static void Shown(HpUI bar)
    {
        if (bar.m_ShownAt >= 0) return;
        if (!EngineLoop.HasSystem(WalkSystem)) EngineLoop.AddSystem(FramePhase.LateUpdate, WalkOrder, WalkSystem, PlaceShown);
        bar.m_ShownAt = s_Shown.Count;
        s_Shown.Add(bar);
    }

    public static void Hidden(HpUI bar)
    {
        int at = bar.m_ShownAt;
        if (at < 0) return;
        bar.m_ShownAt = -1;
        if (at >= s_Shown.Count || !ReferenceEquals(s_Shown[at], bar)) return;
        int last = s_Shown.Count - 1;
        if (at != last)
        {
            var moved = s_Shown[last];
            s_Shown[at] = moved;
            moved.m_ShownAt = at;
        }
        s_Shown.RemoveAt(last);
    }

    /// <summary>Places every shown bar over its head for the frame.</summary>
    public static void PlaceShown()
    {
        // The camera and the canvas are read afresh each frame: both may have moved since the last walk.
        s_View = default;
        var shown = s_Shown;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            AskAhead(shown, i);
            var bar = shown[i];
            if (bar.IsDestroyed)
            {
                Hidden(bar);
                continue;
            }
            bar.Place(ref s_View);
        }
        // Nothing of the walk is held past it: a camera or canvas gone by the next frame is not kept alive.
        s_View = default;
    }

    // The bars sit all over the heap and are read once a frame, after the animation has gone through memory:
    // each one's objects are asked for a few turns before it is placed, each stage reading only what the stage
    // before asked for a turn earlier: a whole object's size is read from its header, and the bar's own transform
    // is found through its game object.
    static void AskAhead(List<HpUI> shown, int i)
    {
        if (i >= 6) CacheHint.Object(shown[i - 6]);
        if (i >= 5) CacheHint.Whole(shown[i - 5]);
        if (i >= 4) shown[i - 4].AskForPlace(0);
        if (i >= 3) shown[i - 3].AskForPlace(1);
        if (i >= 2) shown[i - 2].AskForPlace(2);
    }

    static void OnEvent(object? sender, GameEventArgs e)
    {
        if (e is not HpUiEventArgs args || !s_Bars.TryGetValue(args.RoleId, out var list)) return;
        if (list.Count == 1)
        {
            list[0].OnChange(sender, args);
            return;
        }
        // A bar may move to another role while it handles the update: walk a copy.
        var copy = s_Scratch.Count > 0 ? s_Scratch.Pop() : new List<HpUI>(4);
        copy.AddRange(list);
        for (int i = 0; i < copy.Count; i++)
            if (copy[i] != null) copy[i].OnChange(sender, args);
        copy.Clear();
        s_Scratch.Push(copy);
    }
}
