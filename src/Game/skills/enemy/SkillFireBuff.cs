using Ashveil.Engine;

namespace Ashveil;

/// <summary>Gives the caster a buff some seconds after the cast, both read from the row's parameter "seconds,buff".</summary>
public class SkillFireBuff : EnemySkillLogic
{
    protected int _timerId;
    int m_BuffId;
    readonly TimerMgr.TimerFunc m_OnDelay;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillFireBuff()
    {
        m_OnDelay = OnDelay;
    }

    public bool Pending => _timerId > 0;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        CancelDelay();
    }

    public override void Use()
    {
        PlayEffect(_skill.CastParameter);
        var caster = Caster;
        if (caster == null) return;
        string text = _skill.DataTable?.SkillParam ?? string.Empty;
        int comma = text.IndexOf(',');
        if (comma < 0 || !float.TryParse(text.AsSpan(0, comma), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float delay)
            || !int.TryParse(text.AsSpan(comma + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int buffId))
        {
            BadParam(text);
            return;
        }
        CancelDelay();
        m_BuffId = buffId;
        _timerId = caster.m_Timer.AddTimer(1, delay, m_OnDelay);
    }

    void OnDelay(float dt, int guid)
    {
        _timerId = 0;
        var caster = Caster;
        if (caster != null) AddBuffWithAttack(caster, m_BuffId);
    }

    void CancelDelay()
    {
        var caster = Caster;
        if (_timerId > 0 && caster != null) caster.m_Timer.DelTimer(_timerId);
        _timerId = 0;
    }

    public override void Aborted()
    {
        base.Aborted();
        StopEffect();
        CancelDelay();
    }
}
