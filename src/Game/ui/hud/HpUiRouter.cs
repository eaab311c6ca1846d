using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Hands each bar update to the bars of its role id only. Bars register under the id they show, so a frame of
/// two hundred moving zombies costs two hundred look-ups, not every bar reading every update.
/// </summary>
static class HpUiRouter
{
    static readonly Dictionary<int, List<HpUI>> s_Bars = new();
    static readonly Stack<List<HpUI>> s_Free = new();
    static readonly Stack<List<HpUI>> s_Scratch = new();
    static readonly EventHandler<GameEventArgs> s_Handler = OnEvent;
    static EventComponent? s_Subscribed;

    static HpUiRouter() => EngineLoop.Resetting += Reset;

    static void Reset()
    {
        s_Bars.Clear();
        s_Subscribed = null;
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
