using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Combat;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Projectiles;

/// <summary>Copies of a projectile built ahead of a fight: their first real shot is as cheap as any later one.</summary>
public class StockedShotTests
{
    const int Rook = 10001;
    const string Template = "Assets/Res/Entity/Bullet/Bullet_Test.prefab";

    // Columns: id, attack, life, damage begin/end/interval, fly type, type, fly parameters, pierce, hits, range buff,
    // on-hit buffs, weighted buffs, hit reactions, sounds.
    [Theory]
    [InlineData("900001\t1\t0.5\t0\t0\t0\t1\t0\t[10]\t1\t0\t0\t\t\t1001\t")]                    // straight
    [InlineData("900001\t1\t0.5\t0\t0\t0\t2\t0\t[10,20,30,20,5,30]\t1\t0\t0\t\t\t1001\t")]       // accelerating in two stages
    [InlineData("900001\t1\t0.5\t0\t0\t0\t0\t0\t\t1\t0\t0\t\t\t1001\t")]                        // still
    [InlineData("900001\t1\t0.5\t0\t0\t0\t1\t0\t[10]\t1\t0\t0\t80106,25;80107,10\t\t1001\t")]   // with on-hit buffs
    public void The_first_shot_of_a_copy_built_ahead_makes_nothing(string row)
    {
        using var w = new CombatWorld(new[] { row });
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(1, 0, 2));
        var bulletRow = Game.DataTable!.GetDataTable<DataTable_Bullet>()!.GetDataRow(900001)!;
        Bullet.ExpectRow(Template, bulletRow);
        Bullet.ReadRows();
        BulletData.Reserve(Template, 4);
        Game_.Entity.StockAhead(Template, EntityExtension.BulletGroup, typeof(Bullet), 4);
        w.Frames(2);
        // One shot first, so whatever any shot's first pass makes (event records, lists) is made.
        var first = w.Fire(900001, hero, pooledRecord: true)!;
        Assert.NotNull(first);

        w.Frames(1);

        var data = BulletData.ForRole(Game_.Entity.GenerateSerialId(), 900001, hero, hero.Atk, hero.Id, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Game_.Entity.ShowBullet<Bullet>(data);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        var second = Game_.Entity.GetGameEntity(data.Id) as Bullet;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second!.Available);
        Assert.Equal(0, made);
        Assert.Equal(first.Buffs, second.Buffs);
        Assert.False(w.Warned, string.Join("\n", w.S.LogLines));
    }
}
