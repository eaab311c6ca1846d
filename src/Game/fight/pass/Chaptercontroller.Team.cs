using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// Team operations kept for the camp and the tools: hand control to a hero directly, refill the team, the
// day's supply drop.
public sealed partial class Chaptercontroller
{
    public const string EnterTag = "Enter";
    public const string MainHeroEnterSuffix = "H999";

    /// <summary>
    /// The hero of that row becomes the controlled one, the camera on it and its saved weapon in hand; every
    /// other hero is marked not controlled. Nothing is shown, hidden or moved.
    /// </summary>
    public void SetCtrlHero(int roleId)
    {
        if (GetHero(roleId) is not Role chosen)
        {
            Log.Warning("Chaptercontroller: no hero role {0} to control.", roleId);
            return;
        }
        foreach (var (id, logic) in _allHero)
            if (id != roleId && logic is Role other) other.SetCtrl(false);
        chosen.SetCtrl(true);
        CameraController.Instance?.FollowHero();
        HeroInCtrl = chosen;
        chosen.AddWeapon(Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetWeaponData(roleId));
    }

    /// <summary>Every hero role back to its full hit points.</summary>
    public void ResetHeroHp()
    {
        foreach (var logic in _allHero.Values)
            if (logic is Role { RoleData: { } data }) data.Hp = data.MaxHp;
    }

    /// <summary>The camp takes the team the way a fight does.</summary>
    public void SetHerosInCamp() => SetHerosInFight();

    /// <summary>The team is read from the save whenever it is needed: there is nothing to refresh.</summary>
    public void RefreshTeam(IReadOnlyList<int>? team) { }

    /// <summary>
    /// By day, the current day's supply drop (its Day row's EverydayDrop) is rolled once into pick-ups at the
    /// main hero's entry point, or at the origin when the scene has none.
    /// </summary>
    public void EverydayDrop()
    {
        var clock = GlobalTime.Instance;
        if (clock.InNight()) return;
        long day = clock.CurentTimeDay;
        var row = day <= int.MaxValue ? DataRows.Get<DataTable_Day>((int)day) : null;
        if (row == null)
        {
            Log.Warning("Chaptercontroller: day {0} has no Day row; no supply drop.", day);
            return;
        }
        if (row.EverydayDrop <= 0) return;
        Tools.CreatePickableByDropTable(MainHeroEntry(), row.EverydayDrop, true, GameServices.SceneRoot.FightSceneRoot);
    }

    static Vector3 MainHeroEntry()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(EnterTag))
            if (go.name.EndsWith(MainHeroEnterSuffix, StringComparison.Ordinal)) return go.transform.position;
        return Vector3.Zero;
    }
}
