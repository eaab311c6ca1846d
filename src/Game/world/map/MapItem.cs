using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A marker of the world map: a canvas element under the form's element root, pinned every frame to the
/// screen position of its map point as the map camera sees it.
/// </summary>
public class MapItem : Behaviour, IPointerClickHandler
{
    public int WayPointID;
    public List<Waypoint> TargetPoint = new();
    [NonSerialized] public Action<int>? ItemClick;
    [NonSerialized] public Action<int, MissionData>? MissionClick;
    /// <summary>Canvas offset from the point: markers sharing a point stand side by side.</summary>
    public Vector2 Offset;

    protected MapForm? m_Form;
    bool m_Scaled;

    public MapForm? Form => m_Form;

    /// <summary>Whether the marker follows its point each frame (way segments and the zombie marker do not).</summary>
    protected virtual bool FollowsPoint => true;

    public virtual void Init(MapForm form)
    {
        m_Form = form;
        if (form.ElementRoot != null) transform.SetParent(form.ElementRoot, true);
        Place();
    }

    public virtual void OnResolutionChanged(ResolutionType type) => Place();

    public virtual void Release() { }

    protected override void Update()
    {
        if (!m_Scaled)
        {
            transform.localScale = Vector3.One;
            m_Scaled = true;
        }
        if (FollowsPoint) Place();
    }

    /// <summary>Puts the marker on its point as the map camera shows it now.</summary>
    public void Place()
    {
        if (m_Form == null || TargetPoint.Count == 0 || TargetPoint[0] == null) return;
        var p = m_Form.ToCanvas(TargetPoint[0].Position);
        transform.localPosition = new Vector3(p.X + Offset.X, p.Y + Offset.Y, 0f);
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    protected virtual void OnClick() { }
}

/// <summary>The camp marker (and, without a click handler, the next camp's).</summary>
public class MapItemCamp : MapItem
{
    protected override void OnClick() => ItemClick?.Invoke(WayPointID);
}

/// <summary>A special place: a click reports its point.</summary>
public class MapItemSpecialTarget : MapItem
{
    protected override void OnClick() => ItemClick?.Invoke(WayPointID);
}

/// <summary>A marker of zombies on the map; it stays where it was put.</summary>
public class MapItemZombie : MapItem
{
    public Text? ZTime;
    public float last;
    public float dt;

    protected override bool FollowsPoint => false;
    public override void Init(MapForm form) { }
    public override void OnResolutionChanged(ResolutionType type) { }
    public override void Release() { }
    protected override void Update() { }
}

/// <summary>One drawn segment of a walk: placed once under the element root, it does not follow any point.</summary>
public class MapItemWay : MapItem
{
    public Image? m_WayImage;

    protected override bool FollowsPoint => false;

    public override void Init(MapForm form)
    {
        m_Form = form;
        if (form.ElementRoot != null) transform.SetParent(form.ElementRoot, true);
    }

    public override void OnResolutionChanged(ResolutionType type) { }

    /// <summary>Lays the segment from one canvas point to the next: centred between them, its right axis along previous − next.</summary>
    public void Lay(Vector2 previous, Vector2 next)
    {
        var mid = (previous + next) * 0.5f;
        transform.localPosition = new Vector3(mid.X, mid.Y, 0f);
        var d = previous - next;
        float angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        transform.localRotation = Rotation.AngleAxis(angle, Vector3.UnitZ);
        if (m_WayImage != null)
        {
            var rt = m_WayImage.rectTransform;
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, d.Length());
        }
        // Just over the veil, under every marker.
        transform.SetSiblingIndex(1);
    }
}
