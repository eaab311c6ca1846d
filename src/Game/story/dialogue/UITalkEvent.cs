using Ashveil.Framework;

namespace Ashveil;

public enum UITalkType { Big = 0, Small = 1 }

/// <summary>A talk request for the beepers: which dialogue and on which panel.</summary>
public sealed class UITalkEvent : GameEventArgs<UITalkEvent>
{
    public int DialogIds { get; private set; }
    public UITalkType TalkType { get; private set; }

    public static UITalkEvent Create(int dialogIds, UITalkType talkType)
    {
        var e = ReferencePool.Acquire<UITalkEvent>();
        e.DialogIds = dialogIds;
        e.TalkType = talkType;
        return e;
    }

    public override void Clear() => DialogIds = 0;
}
