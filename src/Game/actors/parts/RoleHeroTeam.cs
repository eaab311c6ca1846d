using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The hero team as roles: each hero row is a pooled hero role parked out of sight until a fight shows it.</summary>
public sealed class RoleHeroTeam : IHeroTeam
{
    public void ShowHero(int entityId, DataTable_Role row)
    {
        if (Game.Entity == null)
        {
            Log.Warning("No entity component: hero {0} is not shown.", row.Id);
            return;
        }
        var data = new RoleData(entityId, row.Id, CampType.Hero, row.Id == Chaptercontroller.SavedCtrlHero, false)
        {
            Name = Chaptercontroller.HeroEntityName(row.Id),
            Position = Chaptercontroller.HeroParkPosition,
        };
        Game.Entity.ShowRole<Role>(data, CampType.Hero);
    }

    public void CtrlHeroChanged(Role? previous, Role? current)
    {
        if (previous != null && !ReferenceEquals(previous, current)) previous.RoleData?.SetCtrl(false);
        current?.RoleData?.SetCtrl(true);
    }
}
