namespace Ashveil;

/// <summary>What ends a cast: its casting time, the moment it starts, or its logic finishing.</summary>
public enum FinishOn
{
    CastFinish = 0,
    Moment = 1,
    LogicFinish = 2,
}
