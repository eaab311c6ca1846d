/*
 * Passes time scaling and hit stops on to the role's timeline and hit stop objects, and carries
 * the timeline's scale to the animations, announcing each change with an event.
 */
namespace Ashveil;

// The role's own clock and hit stops.
public sealed partial class Role
{
    const float AnimScaleTolerance = 1e-6f;

    public uint SetTimeScale(float scale, float duration) => m_TimeLine.SetTimeScale(scale, duration);
    public void StopTimeScale(uint id) => m_TimeLine.StopTimeScale(id);

    /// <summary>
    /// Without an extension, the last scale set here is the answer.
    /// </summary>
    public float AnimTimeScale => m_Extension?.TimeScale ?? m_AnimTimeScale;
    float m_AnimTimeScale = 1;

    public void CallTimeScale(float scale)
    {
        if (MathF.Abs(scale - AnimTimeScale) <= AnimScaleTolerance) return;
        m_AnimTimeScale = scale;
        m_Extension?.SetTimeScale(scale);
        var e = RoleTimeScaleEventArgs.Create(Id, scale);
        Game.Event?.FireNow(this, e);
        // FireNow has finished with the event, so it returns to the pool; handlers must not keep
        // it.
        Ashveil.Framework.ReferencePool.ReferencePool.Release(e);
    }

    public void OnRoleAnimatorTimeScale() => CallTimeScale(m_TimeLine.TimeScale);

    public void AddStopTimeScale(IReadOnlyList<string> items) => m_HitStop.AddStopTimeScale(items);
    public void AddStopTimeScale(string stopTime) => m_HitStop.AddStopTimeScale(stopTime);
    public void RemoveStopTimer() => m_HitStop.RemoveStopTimer();
}
