using System.Numerics;

namespace Ashveil.Tests.Weapons;

/// <summary>The noise of a shot: zombies in its range remember where it rang out.</summary>
public class FireNoiseTests
{
    [Fact]
    public void A_remembered_shot_stays_where_it_rang_out_and_its_record_comes_back_once_forgotten()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        var zombie = w.Zombie(new Vector3(0, 0, 10));
        var memory = zombie.ZombieTargetCollection!;
        int before = FireNoisePool.InUse;

        // The pistol carries 15 m: the zombie 10 m off hears the first shot.
        weapon.Fire();
        w.W.Frames(1);
        var heard = memory.GetSoundSource();
        Assert.NotNull(heard);
        Assert.Equal(Vector3.Zero, heard!.SoundPosition);

        // The hero walks 40 m away and fires again, out of earshot: the memory keeps the first shot's place.
        hero.CachedTransform.position = new Vector3(40, 0, 0);
        weapon.m_CurBulletCnt = 12;
        weapon.Fire();
        w.W.Frames(1);
        Assert.Same(heard, memory.GetSoundSource());
        Assert.Equal(Vector3.Zero, heard.SoundPosition);
        Assert.Equal(before + 1, FireNoisePool.InUse);

        // Forgotten (3 s for this row), the record goes back and the next shot reuses it.
        for (int i = 0; i < 200; i++) zombie.m_Timer.LogicUpdate(Role.LogicStep);
        Assert.Null(memory.GetSoundSource());
        Assert.Equal(before, FireNoisePool.InUse);
    }
}
