using Ashveil.Engine;

namespace Ashveil;

/// <summary>A projectile fired out from its owner; the authored fields say how it meets the ground, walls and roles.</summary>
public class BulletFar : BulletExtension
{
    public bool m_OnTheGround = true;
    public bool m_DestoryOnHitWall;
    public bool m_Bounce;
    public bool m_AttachOnRole;
    public int m_BodyNode = -1;
    public stHittedBullet[] m_HittedBullets = Array.Empty<stHittedBullet>();

    public override bool IsOnTheGround() => m_OnTheGround;
    public override bool IsDestoryOnHitWall() => m_DestoryOnHitWall;
    public override bool IsBounce() => m_Bounce;
    public override int GetBodyNode() => m_BodyNode;
    public override bool GetAttachOnRole() => m_AttachOnRole;
    public override stHittedBullet[]? GetHittedBullets() => m_HittedBullets;
}

/// <summary>A far projectile that keeps leaving another projectile behind it at a fixed period.</summary>
public class BulletFarContinue : BulletFar
{
    public float m_Frequency;
    public stHittedBullet m_ContinueBullet;

    public override float GetContinueBulletTime() => m_Frequency;
    public override stHittedBullet GetContinueBullet() => m_ContinueBullet;
}

/// <summary>Held at the owner's body where it was fired, such as a swing.</summary>
public class BulletNear : BulletExtension
{
    public override bool GetAttachOnRole() => true;
    public override bool IsNear() => true;
}

/// <summary>A lobbed projectile with an optional landing marker and burst effect.</summary>
public class BulletParabola : BulletExtension
{
    public System.Numerics.Vector3 m_InitOffset;
    public bool m_NeedWarning;
    public GameObject? m_WarningObj;
    public int m_BoomEffectId;
    public stHittedBullet[] m_HittedBullets = Array.Empty<stHittedBullet>();

    public override bool IsDestoryOnHitWall() => true;
    public override stHittedBullet[]? GetHittedBullets() => m_HittedBullets;
    public override bool GetIsParabola() => true;
}

/// <summary>One end of a line between two entities.</summary>
public class BulletLineSide : BulletExtension
{
    public override bool IsLineBall() => true;
}
