using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Shows one survivor the first time the controlled hero comes near from the south, inside the road's survivor
/// stretches, while the team has room and an unowned survivor is left.
/// </summary>
public class SurvivorSpawnPoint : Behaviour
{
    public const float NearDistance = 25f, MaxLivingHeroes = 4;

    public static readonly int[] Candidates = { 12003, 12004, 12005, 12007, 12008, 12009, 12010, 12013, 12014, 12015 };
    public static readonly (float Min, float Max)[] Windows = { (128f, 160f), (600f, 635f), (770f, 794f), (933f, 963f) };
    static readonly List<int> s_Pick = new();
    static readonly HashSet<int> s_NoRow = new();

    public bool m_Used;
    /// <summary>Entity id of the survivor shown here, 0 when none.</summary>
    [NonSerialized] public int m_ShownEntityId;

    // The piece of road this point stands on is going: a survivor of it still waiting goes with it.
    protected override void OnDestroy()
    {
        if (m_ShownEntityId == 0) return;
        if (FightGameController.Instance is FightRunGameController { Survivors: { } survivors }) survivors.LetGo(m_ShownEntityId);
        m_ShownEntityId = 0;
    }

    protected override void Update()
    {
        if (m_Used) return;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        var at = transform.position;
        var from = hero.CachedTransform.position;
        if (Vector3.Distance(from, at) >= NearDistance) return;
        m_Used = true;
        if (FightGameController.Instance is not FightRunGameController road || road.Survivors == null) return;
        if (!InWindow(at.Z) || from.Z >= at.Z) return;
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (player == null || player.GetTeammateCount() > MaxLivingHeroes) return;
        int roleId = Draw(player, road.Survivors.GetSurvivorsSet());
        if (roleId == 0) return;
        road.Survivors.GetSurvivorsSet().Add(roleId);
        m_ShownEntityId = road.Survivors.ShowSurvivor(roleId, at);
        int count = ++player.heros.TeammateCount;
        Quellen.TGAnalytics.Track("GetTeammate", new Dictionary<string, object?> { ["Count"] = count, ["ID"] = roleId });
    }

    public static bool InWindow(float z)
    {
        foreach (var (min, max) in Windows)
            if (z > min && z < max) return true;
        return false;
    }

    /// <summary>A survivor whose hero the player does not own and who is not out on this road yet; 0 when none.</summary>
    public static int Draw(PlayerDataModule player, HashSet<int> used)
    {
        s_Pick.Clear();
        foreach (int id in Candidates)
        {
            if (used.Contains(id)) continue;
            var row = DataRows.Get<DataTable_Role>(id);
            if (row == null)
            {
                if (s_NoRow.Add(id)) Log.Error("Survivor {0} has no Role row; it is never drawn.", id);
                continue;
            }
            if (player.GetHeroData(row.NPC2HERO) == null) s_Pick.Add(id);
        }
        return s_Pick.Count == 0 ? 0 : s_Pick[Ashveil.Engine.Core.Random.Range(0, s_Pick.Count)];
    }
}
