/*
 * OnBind stores the two entity ids, switches the line on and runs Check, which Update repeats each
 * frame while m_BindSid is above 0. Check looks both entities up again every time, so the line,
 * body and box follow them as they move. When either lookup fails, it hides the projectile and
 * stops until the next OnBind.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A projectile stretched between two entities: its line runs from one to the other, its body sits at their
/// midpoint with its box as long as the gap, and it goes when either end does.
/// </summary>
public class BulletLineMid : BulletExtension
{
    public int m_BindEid;
    public int m_BindSid;
    public LineRenderer? m_Line;
    public BoxCollider? m_Box;
    GameObject? m_LineObject;
    Bullet? m_Bullet;

    public override bool IsLineBall() => true;

    protected override void Awake()
    {
        base.Awake();
        m_LineObject = transform.Find("Line")?.gameObject;
        m_LineObject?.SetActive(false);
        m_Box = GetComponent<BoxCollider>();
    }

    public void OnBind(int sid, int eid)
    {
        m_BindSid = sid;
        m_BindEid = eid;
        if (m_LineObject != null)
        {
            m_LineObject.SetActive(true);
            m_Line = m_LineObject.GetComponent<LineRenderer>();
            // Check writes points 0 and 1, so the line must hold at least two.
            if (m_Line != null && m_Line.positionCount < 2) m_Line.positionCount = 2;
        }
        Check();
    }

    protected override void Update()
    {
        if (m_BindSid > 0) Check();
    }

    void Check()
    {
        var entities = Game.Entity;
        var from = entities?.GetGameEntity(m_BindSid);
        var to = entities?.GetGameEntity(m_BindEid);
        if (from == null || to == null)
        {
            m_Bullet ??= GetComponent<Bullet>();
            if (m_Bullet != null && m_Bullet.Available && !m_Bullet.IsHiding) m_Bullet.HideThis(true);
            // Zero makes Update skip Check, so the hide is not repeated.
            m_BindSid = 0;
            return;
        }
        var a = from.CachedTransform.position;
        var b = to.CachedTransform.position;
        if (m_Line != null)
        {
            m_Line.SetPosition(0, a);
            m_Line.SetPosition(1, b);
        }
        transform.position = (a + b) * 0.5f;
        if (m_Box != null)
        {
            var size = m_Box.size;
            // Only X carries the length: ends at X 2 and 8 put the body at 5 and make the box 6
            // long.
            m_Box.size = new Vector3(Vector3.Distance(a, b), size.Y, size.Z);
        }
    }
}
