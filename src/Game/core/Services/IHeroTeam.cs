using Ashveil.Framework;

namespace Ashveil;

/// <summary>The role-side half of the hero team: showing hero entities and following the controlled one.</summary>
public interface IHeroTeam
{
    /// <summary>
    /// Shows the hero entity of a hero row (entity id, row) as <see cref="Chaptercontroller.HeroEntityName"/>
    /// at <see cref="Chaptercontroller.HeroParkPosition"/>.
    /// </summary>
    void ShowHero(int entityId, DataTable_Role row);

    /// <summary>Called after the controlled hero changed (previous, new).</summary>
    void CtrlHeroChanged(Role? previous, Role? current);
}
