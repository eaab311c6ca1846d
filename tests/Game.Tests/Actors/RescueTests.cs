/*
 * Shows a hero six units from a survivor, then sets it half a unit away, once as the controlled
 * hero and once not. Only the controlled one adds hero 10001 to the player module, marks the
 * survivor deleted and switches its collider off.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>A survivor touched by the controlled hero joins the player's heroes and leaves three seconds later.</summary>
public class RescueTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_controlled_hero_rescues_a_survivor_it_touches(bool controlled)
    {
        using var w = new RoleWorld();
        w.S.Save.RegistDataModule<PlayerDataModule>();
        var player = w.S.Save.GetDataModule<PlayerDataModule>()!;
        player.InitDefault();
        var hero = w.Show(999, CampType.Hero, inCtrl: controlled, at: new Vector3(-4, 0, 0));
        if (controlled) Chaptercontroller.Instance.HeroInCtrl = hero;
        var survivor = w.Show(30001, CampType.Survivor, at: new Vector3(2, 0, 0));
        int id = survivor.Id;
        w.Frames(5);

        hero.CachedTransform.position = new Vector3(1.5f, 0, 0);
        w.Frames(5);
        Assert.Equal(controlled, player.heros.Datas.Exists(h => h.Id == 10001));
        Assert.Equal(controlled, survivor.m_DeleteMark);
        Assert.Equal(!controlled, survivor.m_Collider!.enabled);

        // At about 60 frames a second, 175 frames after the touch are just short of three seconds,
        // so the entity must still exist in both cases; 195 frames are past it.
        w.Frames(170);
        Assert.NotNull(Game_.Entity.GetGameEntity(id));
        w.Frames(20);
        Assert.Equal(controlled, Game_.Entity.GetGameEntity(id) == null);
        Chaptercontroller.Instance.HeroInCtrl = null;
    }
}
