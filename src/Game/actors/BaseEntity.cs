using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The logic root of every pooled fight entity. A show places the object from its record and resets the
/// scale, so nothing a previous life did to the transform survives a reuse.
/// </summary>
public abstract class BaseEntity : EntityLogic
{
    protected BaseEntityData? m_EntityData;

    public Animation? CachedAnimation { get; private set; }

    public int Id => Entity.Id;

    /// <summary>Whether a show renames the object by its entity id; bullets and effects, shown many times a second, keep their asset's name.</summary>
    protected virtual bool NameById => true;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CachedAnimation = GetComponent<Animation>();
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_EntityData = userData as BaseEntityData;
        if (m_EntityData == null)
        {
            Log.Error("Entity data is invalid.");
            return;
        }
        if (NameById) Name = string.Format("[Entity {0}]", Id);
        CachedTransform.localPosition = m_EntityData.Position;
        CachedTransform.localRotation = m_EntityData.Rotation;
        CachedTransform.localScale = System.Numerics.Vector3.One;
    }
}
