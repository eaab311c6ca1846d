using Ashveil.Framework;

namespace Ashveil;

public enum StoryEventType
{
    MovieComplete = 0,
    MissionSuccess = 1,
    StoryComplete = 2,
    ActiveRole = 3,
    GuideSuccess = 4,
    killAllMonster = 5,
    SearchSucc = 6,
    ConstructionDestoryed = 7,
    NewDayBegin = 8,
    NewDayEnd = 9,
    SearchSound = 10,
}

/// <summary>A story notification: the pass won, a movie or story finished, a role joined and the like.</summary>
public sealed class StoryEventArgs : GameEventArgs<StoryEventArgs>
{
    public StoryEventType Type { get; set; }

    /// <summary>The role a story action handed over; only <see cref="StoryEventType.ActiveRole"/> fills it.</summary>
    public Role? ChangeRole { get; set; }

    public static StoryEventArgs Create(StoryEventType type)
    {
        var e = ReferencePool.Acquire<StoryEventArgs>();
        e.Type = type;
        return e;
    }

    public static StoryEventArgs CreateActiveRole(Role role)
    {
        var e = Create(StoryEventType.ActiveRole);
        e.ChangeRole = role;
        return e;
    }

    /// <summary>Keeps everything: a reused record still carries its last role, read only by role hand-overs.</summary>
    public override void Clear() { }
}
