/*
 * Keeps the record of each show and turns death into a hide request; a record of the wrong type
 * leaves the field null and is logged, without stopping the show.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>An entity that can be fought and dies by hiding itself.</summary>
public abstract class TargetableEntity : BaseEntity
{
    protected TargetableEntityData? m_TargetableEntityData;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_TargetableEntityData = userData as TargetableEntityData;
        if (m_TargetableEntityData == null) Log.Error("Targetable object data is invalid.");
    }

    public virtual void OnDead(TargetableEntity? attacker)
    {
        Game.Entity?.HideEntity(this);
    }
}
