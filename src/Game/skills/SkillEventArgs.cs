using Ashveil.Framework;
using Ashveil.Framework.Event;
using Ashveil.Framework.ReferencePool;

namespace Ashveil;

/// <summary>How many uses of a counted skill are left, for the HUD's skill slot.</summary>
public sealed class SkillTimesTextEventArgs : GameEventArgs<SkillTimesTextEventArgs>
{
    public int Index { get; set; }
    public float Times { get; set; }
    public float CurTimes { get; set; }

    public static SkillTimesTextEventArgs Create(int index, int times, int curTimes)
    {
        var e = ReferencePool.Acquire<SkillTimesTextEventArgs>();
        e.Index = index;
        e.Times = times;
        e.CurTimes = curTimes;
        return e;
    }

    public override void Clear() { }
}

/// <summary>The set of skills shown on the HUD changed.</summary>
public sealed class SkillChangeEventArgs : GameEventArgs<SkillChangeEventArgs>
{
    public static SkillChangeEventArgs Create() => ReferencePool.Acquire<SkillChangeEventArgs>();

    public override void Clear() { }
}

/// <summary>
/// A skill slot's cooling moved. It travels under the skill-change id, so a listener of that id checks
/// which record it got.
/// </summary>
public sealed class SkillCoolingEventArgs : GameEventArgs
{
    public static int EventId => SkillChangeEventArgs.EventId;
    public override int Id => EventId;
    public int SkillId { get; set; }
    public int Index { get; set; }
    public float Percent { get; set; }

    public static SkillCoolingEventArgs Create(int skillId, int index, float percent)
    {
        var e = ReferencePool.Acquire<SkillCoolingEventArgs>();
        e.SkillId = skillId;
        e.Index = index;
        e.Percent = percent;
        return e;
    }

    public override void Clear() { }
}
