using Ashveil.Engine;

namespace Ashveil;

/// <summary>Beams straight ahead of a body node while the caster's weapon turns it at a set speed, so they sweep.</summary>
public class RayRotationBooster : RayBooster
{
    public int AngleSpeed;
    protected bool m_Used;

    public bool Used => m_Used;

    public override void Use()
    {
        PlayEffect(_skill.CastParameter);
        Caster?.m_Weapon.SetAngleSpeed(AngleSpeed);
        m_Used = true;
    }

    public override void Stop()
    {
        base.Stop();
        m_Used = false;
        Caster?.m_Weapon.ResetAngleSpeed();
    }

    public override void Aborted()
    {
        m_Used = false;
        base.Aborted();
        Caster?.m_Weapon.ResetAngleSpeed();
    }

    protected override void Update()
    {
        if (!m_Used) return;
        m_StepTime = Time.deltaTime;
        Aim();
    }

    protected override void Aim()
    {
        var caster = Caster;
        if (caster == null) return;
        var node = BodyNode(caster);
        for (int i = 0; i < _Rays.Length; i++) ShootRayDir(i, node.position, node.forward);
    }
}
