using System.Reflection;
using Ashveil.Tests.Combat;

namespace Ashveil.Tests.Fight;

public class WaveRecordTests
{
    const int Walker = 20001;

    static Role Show(CombatWorld w, RoleData data)
    {
        Game.Entity.ShowRole<Role>(data, data.Camp);
        w.S.Host.Step(2);
        return Assert.IsType<Role>(Game.Entity.GetGameEntity(data.Id));
    }

    static readonly string[] Own = { "m_Name", "m_FromWaves", "m_Free", "m_SpareMovePara" };

    static IEnumerable<FieldInfo> Fields()
    {
        for (var t = typeof(RoleData); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!Own.Contains(f.Name)) yield return f;
    }

    /// <summary>
    /// A wave's record is held while its body shows it and while that body lies hidden; it is free once the body
    /// shows its next record, and comes back for the next zombie of its role as a new one would be, its name kept.
    /// </summary>
    [Fact]
    public void A_waves_record_is_free_once_its_body_shows_the_next_and_comes_back_as_new()
    {
        using var w = new CombatWorld();
        var first = RoleData.ForWave(Game.Entity.GenerateSerialId(), Walker, CampType.Zombie, "Walker");
        string name = first.Name;
        first.WaveId = 100101;
        first.m_NightMonster = true;
        first.m_FakeDeath = 2;
        first.m_DestPosition = new System.Numerics.Vector3(1, 2, 3);
        first.MovePara = new CrazyMonsterPara { para = 2 };
        var role = Show(w, first);
        role.RoleData!.Hp -= 5;
        role.RoleData.FindTargetRange *= 1.5f;
        Game.Entity.HideEntity(role.Entity);
        w.S.Host.Step(2);
        Assert.Equal(0, RoleData.WaveFreeCount(Walker));

        var second = RoleData.ForWave(Game.Entity.GenerateSerialId(), Walker, CampType.Zombie, "Walker");
        Assert.NotSame(first, second);
        Assert.Same(role, Show(w, second));
        Assert.Equal(1, RoleData.WaveFreeCount(Walker));

        int id = Game.Entity.GenerateSerialId();
        var third = RoleData.ForWave(id, Walker, CampType.Zombie, "Walker");
        Assert.Same(first, third);
        Assert.Equal(name, third.Name);
        var fresh = new RoleData(id, Walker, CampType.Zombie, false, false);
        foreach (var f in Fields())
            Assert.True(Equals(f.GetValue(fresh), f.GetValue(third)) || f.FieldType == typeof(List<int>) && ((List<int>)f.GetValue(third)!).Count == 0,
                $"{f.DeclaringType!.Name}.{f.Name}: {f.GetValue(third)} against {f.GetValue(fresh)} when new");
        // Its last frenzy is kept for the next roll to write into.
        Assert.Equal(2f, third.TakeSpareMovePara()?.para);
        Assert.Null(third.TakeSpareMovePara());

        // Records not made by the waves stay with whoever made them.
        var own = new RoleData(Game.Entity.GenerateSerialId(), Walker, CampType.Zombie, false, false);
        own.LifeOver();
        own.LifeOver();
        Assert.Equal(0, RoleData.WaveFreeCount(Walker));
    }
}
