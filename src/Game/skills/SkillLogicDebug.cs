using Ashveil.Engine;

namespace Ashveil;

/// <summary>A tuning aid: each use leaves a copy of its marker at the aimed point, where it stays.</summary>
public class SkillLogicDebug : SkillLogic
{
    public GameObject? DebugCircle;
    bool m_Warned;

    public override void Use()
    {
        if (_skill == null) return;
        PlayEffect(_skill.CastParameter);
        if (DebugCircle == null)
        {
            if (!m_Warned) Log.Warning("Skill {0}: the aim marker has no marker object to copy.", _skill.SkillID);
            m_Warned = true;
            return;
        }
        var copy = EngineObject.Instantiate(DebugCircle);
        copy.transform.localPosition = _skill.InputData.TargetPos;
        copy.SetActive(true);
    }

    public override void Stop() { }
    public override void Aborted() { }
}
