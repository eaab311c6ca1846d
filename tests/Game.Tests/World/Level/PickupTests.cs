/*
 * Follows loot from Tools.CreatePickable to the hero and back to PickupPool: what each kind does
 * when walked over, how ammunition is added, how the trigger behaves far away, and how copies and
 * records are used again. The usual path is to drop an item, set the hero's position onto it, step
 * a few frames and read the outcome from the pick-up, the bag, the save or the HUD events kept by
 * LevelWorld. The frames are needed because a changed position has no effect until the world
 * steps. The glow and RandomSound tests work on bare objects and need no LevelWorld.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.World.Level;

/// <summary>Pick-ups taken by walking over them, their glow, their pool, and the random sound.</summary>
public class PickupTests
{
    const int Pistol = 101001;   // TotalBullet 120

    /// <summary>
    /// Drops a record and returns the pick-up that carries it, matched by reference so that two
    /// drops of the same item are not confused. The last argument, false, gives loot that has
    /// landed within the three frames; with true, Landed stays false for a while. On failure the
    /// logged warnings become the message.
    /// </summary>
    static Pickable Drop(LevelWorld w, ItemData data, Vector3 at)
    {
        Tools.CreatePickable(at, data, false);
        w.Frames(3);
        var made = EngineObject.FindObjectsOfType<Pickable>().FirstOrDefault(p => ReferenceEquals(p.ItemData, data));
        Assert.True(made != null, string.Join("\n", w.W.S.LogLines.Where(l => l.Level >= LogLevel.Warning)));
        return made!;
    }

    [Theory]
    [InlineData(501001, "bag")]          // wood goes to the bag
    [InlineData(601001, "buff")]         // the drink is drunk there and then
    [InlineData(601002, "ammo")]         // the ammo box tops up the saved guns
    [InlineData(901001, "nothing")]
    [InlineData(Pistol, "weapon")]       // a weapon waits for the pick panel
    [InlineData(703001, "equip")]
    public void Walking_over_an_item_takes_it_by_its_kind(int itemId, string kind)
    {
        // Besides the rows from Rows, the table gets an item 901001 of type 9, which no pick-up
        // rule here takes. It borrows the wood's template so that it can still be shown.
        using var w = new LevelWorld(tables: ("Item", TableRows.Compile("Item", Rows().Append((null, TableRows.Cells("Id", "901001", "ItemType", "9", "MaxStack", "1", "PickupItem", "Pickup_501001"))).ToArray())));
        var toasts = new ToastRecorder();
        using var scope = GameServices.Override(toasts: toasts);
        var hero = w.Hero!;
        var saved = w.Player.GetHeroData(Role.MainHeroTypeId)!;
        // A reserve of 30 leaves room under the pistol's total of 120, so the ammo box has to
        // raise it and each other kind has to leave it alone.
        saved.Weapon1 = new WeaponItemData(Pistol, 1, 12, 30);
        int woodBefore = w.Bag.GetBag1ItemCount(501001);
        // Weapons and equipment need their own record types; the rest are plain stacks of two,
        // which is where the + 2 for the bag below comes from.
        ItemData data = itemId == Pistol ? new WeaponItemData(Pistol, 1, 12, 0)
            : itemId == 703001 ? new EquipItemData(703001, EquipData.CreateNew(703001)) : new ItemData(itemId, 2);
        // Laid four units from the hero, so that it is not taken before the hero is moved onto it.
        var pickup = Drop(w, data, new Vector3(0, 0, 4));
        Assert.True(pickup.Landed);
        Assert.Equal(Pickable.PickupLayer, pickup.gameObject.layer);
        hero.CachedTransform.position = new Vector3(0, 0, 4);
        w.Frames(3);

        // Weapons and equipment stay on the ground until the player chooses, and the unknown type
        // stays because nothing handles it.
        bool gone = kind is "bag" or "buff" or "ammo";
        Assert.Equal(gone, pickup.Taken);
        Assert.Equal(kind == "bag" ? woodBefore + 2 : woodBefore, w.Bag.GetBag1ItemCount(501001));
        Assert.Equal(kind == "buff", hero.Buff.HasBuff(90002));
        Assert.Equal(kind == "buff" ? new[] { "You feel stronger." } : Array.Empty<string>(), toasts.Notices);
        Assert.Equal(kind == "ammo", saved.Weapon1.BulletCountAll > 30);
        // The weapon is counted while the hero stands on it, although it has not been taken.
        Assert.Equal(kind == "weapon" ? 1 : 0, w.Player.heros.WeaponCount);
        var expected = kind switch
        {
            "bag" => MainFightFormType.ShowPickItem,
            "weapon" => MainFightFormType.ShowPickWeapon,
            "equip" => MainFightFormType.ShowPickEquip,
            _ => (MainFightFormType?)null,
        };
        // The whole list of offers is compared, so a repeated offer fails the test just as a wrong
        // one does.
        var offered = w.Hud.Where(h => h.Type is MainFightFormType.ShowPickItem or MainFightFormType.ShowPickWeapon or MainFightFormType.ShowPickEquip).ToList();
        Assert.Equal(expected == null ? Array.Empty<MainFightFormType>() : new[] { expected.Value }, offered.Select(h => h.Type));
        if (expected != null) Assert.Same(pickup, offered[0].UserData);
        Assert.Equal(kind == "bag", w.Hud.Exists(h => h.Type == MainFightFormType.ChangeBagNum));

        // Walking off puts away the weapon's and the equipment's panel.
        hero.CachedTransform.position = new Vector3(0, 0, 0);
        w.Frames(3);
        // A panel is put away by the same event type with null UserData. For kinds without an
        // offer, expected is null, no event type equals it, and Exists gives false.
        Assert.Equal(kind is "weapon" or "equip", w.Hud.Exists(h => h.Type == expected && h.UserData == null));
    }

    /// <summary>
    /// The id is nullable so that a caller can append a row under no id, as the walking test does;
    /// the empty dictionaries change no cells.
    /// </summary>
    static IEnumerable<(int?, Dictionary<string, string>)> Rows()
    {
        foreach (int id in new[] { 501001, 601001, 601002, Pistol, 703001, 101002 }) yield return (id, new Dictionary<string, string>());
    }

    [Theory]
    [InlineData(100, 90, 10, 10)]
    [InlineData(100, 100, 0, 0)]
    [InlineData(100, 0, 20, 50)]
    [InlineData(100, 130, -30, -30)]   // a reserve above the total is brought down
    public void Ammunition_tops_a_saved_gun_up_by_a_fifth_to_a_half_never_past_its_total(int total, int reserve, int least, int most)
    {
        // The pistol's total is set by the case, so the bounds follow from it: a fifth and a half
        // of 100 are 20 and 50. With a reserve of 90 only 10 fit, so even the smallest roll is cut
        // to 10; with 130 the change is 100 − 130 = −30.
        using var w = new LevelWorld(hero: false, tables: ("Weapon", TableRows.Compile("Weapon", (Pistol, TableRows.Cells("TotalBullet", total.ToString())))));
        var toasts = new ToastRecorder();
        using var scope = GameServices.Override(toasts: toasts);
        // The amount is random, so the bounds are tried over twenty seeds, each with a fresh gun.
        for (int seed = 0; seed < 20; seed++)
        {
            Ashveil.Engine.Core.Random.InitState(seed);
            var gun = new WeaponItemData(Pistol, 1, 12, reserve);
            int amount = Pickable.AddAmmunition(gun);
            Assert.InRange(amount, least, most);
            // The returned amount is the change really made to the reserve, after the limit and
            // with its sign.
            Assert.Equal(reserve + amount, gun.BulletCountAll);
        }
        // Arguments are evaluated left to right, so the call inside the expected text runs first
        // and the last tip is the one it made. The gun is full, so the amount is 0 and a tip is
        // shown all the same.
        Assert.EndsWith($"<color=red>+{Pickable.AddAmmunition(new WeaponItemData(Pistol, 1, 12, total))}</color>", toasts.Tips[^1].Text);
        Assert.Equal(0, Pickable.AddAmmunition(null));
    }

    [Fact]
    public void A_drink_naming_no_buff_and_an_ammo_box_for_an_unsaved_hero_are_taken_without_harm()
    {
        // The text "strong" is no buff id, so the drink has nothing to apply; the box's row is
        // left unchanged.
        using var w = new LevelWorld(tables: ("Item", TableRows.Compile("Item", (601001, TableRows.Cells("ItemValue", "strong")), (601002, new Dictionary<string, string>()))));
        var saved = w.Player.GetHeroData(Role.MainHeroTypeId)!;
        // The hero does have saved data here. What the box cannot fill are its guns: slot one is
        // empty and slot two holds a weapon without a table row, whose reserve must stay 0.
        saved.Weapon1 = null;
        saved.Weapon2 = new WeaponItemData(424242, 1, 0, 0);   // no Weapon row
        var drink = Drop(w, new ItemData(601001, 1), new Vector3(0, 0, 3));
        var box = Drop(w, new ItemData(601002, 1), new Vector3(0, 0, 3));
        w.Hero!.CachedTransform.position = new Vector3(0, 0, 3);
        w.Frames(3);
        Assert.True(drink.Taken && box.Taken);
        Assert.True(w.Logged(LogLevel.Error, "no buff id"));
        Assert.Equal(0, saved.Weapon2.BulletCountAll);
    }

    [Theory]
    [InlineData(501001, false)]   // the hero put down on it
    [InlineData(501001, true)]    // the hero walking up to it
    [InlineData(Pistol, true)]
    public void Loot_lying_far_from_the_hero_is_still_taken_when_the_hero_comes_onto_it(int itemId, bool walk)
    {
        using var w = new LevelWorld();
        var hero = w.Hero!;
        int woodBefore = w.Bag.GetBag1ItemCount(501001);
        ItemData data = itemId == Pistol ? new WeaponItemData(Pistol, 1, 12, 0) : new ItemData(itemId, 2);
        var far = new Vector3(0, 0, 40);
        var pickup = Drop(w, data, far);
        w.Frames(3);
        Assert.True(pickup.Landed);
        // Far from the hero its trigger is off, so the physics step does not gather it.
        Assert.False(pickup.GetComponent<Collider>()!.enabled);

        if (walk)
        {
            // The hero needs ground under it to walk (a falling hero is on another layer).
            var ground = new GameObject("Ground") { layer = Layers.Ground };
            ground.transform.position = new Vector3(0, -1, 20);
            // The box is 2 high and centred at y = −1, so its top is at 0. Its length of 60 about
            // z = 20 spans −10 to 50, which covers the whole walk.
            ground.AddComponent<BoxCollider>().size = new Vector3(20, 2, 60);
            // The hero moves 0.25 a frame, so the trigger has to come on during the approach. The
            // step is exact in binary, so the last one lands on 40 itself.
            for (float z = 0; z <= far.Z; z += 0.25f) { hero.CachedTransform.position = new Vector3(0, 0, z); w.Frames(1); }
        }
        else hero.CachedTransform.position = far;
        w.Frames(3);

        if (itemId == Pistol)
        {
            Assert.False(pickup.Taken);
            Assert.Contains(w.Hud, h => h.Type == MainFightFormType.ShowPickWeapon && ReferenceEquals(h.UserData, pickup));
            // Walking off puts the panel away, and the trigger goes off again once the hero is far.
            hero.CachedTransform.position = Vector3.Zero;
            w.Frames(3);
            Assert.Contains(w.Hud, h => h.Type == MainFightFormType.ShowPickWeapon && h.UserData == null);
            Assert.False(pickup.GetComponent<Collider>()!.enabled);
        }
        else
        {
            Assert.True(pickup.Taken);
            Assert.Equal(woodBefore + 2, w.Bag.GetBag1ItemCount(501001));
        }
    }

    [Fact]
    public void A_pick_up_taken_while_its_trigger_was_off_comes_back_from_its_pool_with_the_trigger_on()
    {
        using var w = new LevelWorld();
        var first = Drop(w, new ItemData(501001, 1), new Vector3(0, 0, 40));
        w.Frames(3);
        Assert.False(first.GetComponent<Collider>()!.enabled);
        // Sent back by hand, because the hero never came near enough to switch the trigger on.
        first.Recycle();
        // Recycle has to restore the trigger; a copy waiting with it off could come back unable to
        // notice the hero.
        Assert.True(first.GetComponent<Collider>()!.enabled);
        Tools.CreatePickable(new Vector3(0, 0, 3), new ItemData(501001, 1), false);
        // Checked before any frame passes: a waiting copy is handed out within the CreatePickable
        // call.
        Assert.True(first.gameObject.activeSelf);
        w.Hero!.CachedTransform.position = new Vector3(0, 0, 3);
        w.Frames(3);
        Assert.True(first.Taken);
    }

    [Theory]
    [InlineData(0, "eff_guangzhu_green")]
    [InlineData(1, "eff_guangzhu_green")]
    [InlineData(2, "eff_guangzhu_blue")]
    [InlineData(3, "eff_guangzhu_yellow")]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void A_weapon_glows_in_the_colour_of_its_quality(int quality, string? shown)
    {
        var glow = new GameObject(Pickable.GlowEffectName);
        foreach (var n in new[] { "eff_guangzhu_green", "eff_guangzhu_blue", "eff_guangzhu_yellow" })
            new GameObject(n).transform.SetParent(glow.transform, false);
        // Lights blue first, so that the second call has something to put out. Without it, the
        // cases that expect no glow would not show that an old one is cleared.
        Pickable.RefreshEffect(glow, 2);
        Pickable.RefreshEffect(glow, quality);
        // Reads each child's own active flag, in child order, so that two colours lit together
        // would fail the comparison.
        var lit = Enumerable.Range(0, 3).Select(i => glow.transform.GetChild(i).gameObject).Where(g => g.activeSelf).Select(g => g.name);
        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, lit);
    }

    [Fact]
    public void A_taken_pick_up_waits_in_its_pool_and_comes_back_as_the_next_drop_of_its_kind()
    {
        using var w = new LevelWorld();
        var first = Drop(w, new ItemData(501001, 1), new Vector3(0, 0, 3));
        w.Hero!.CachedTransform.position = new Vector3(0, 0, 3);
        w.Frames(3);
        Assert.True(first.Taken);
        Assert.False(first.gameObject.activeSelf);
        // The hero steps away, so the next drop at (2, 0, 0) is not gathered before its state has
        // been checked.
        w.Hero.CachedTransform.position = new Vector3(0, 0, -5);
        w.Frames(2);
        var next = new ItemData(501001, 3);
        Tools.CreatePickable(new Vector3(2, 0, 0), next, true);
        Assert.Same(next, first.ItemData);
        Assert.True(first.gameObject.activeSelf);
        // The copy's state must be reset on reuse: a leftover Taken or Landed would make the new
        // loot look finished before it has fallen.
        Assert.False(first.Taken);
        Assert.False(first.Landed);
        Assert.True(w.Until(() => first.Landed, 90));
        Assert.Equal(Pickable.PickupLayer, first.gameObject.layer);
    }

    [Theory]
    [InlineData(true)]    // the bag merges the wood into its stack: the record is free for the next drop
    [InlineData(false)]   // the bag keeps the record as a new stack: the next drop needs another
    public void A_loot_record_the_bag_merged_comes_back_with_the_next_drop_and_one_it_kept_stays_in_the_bag(bool bagHasWood)
    {
        using var w = new LevelWorld();
        // One wood in the bag gives the two dropped a stack to join, 1 + 2 = 3; with an empty bag
        // the dropped record itself becomes the stack of 2.
        if (bagHasWood) Assert.True(w.Bag.AddBagItem(501001, 1));
        // Two copies are built ahead, and the frames after it let them reach the shelf before the
        // first drop asks for one.
        PickupPool.Stock("Pickup_501001", 2);
        w.Frames(3);
        // Drop 11 always gives two wood.
        Assert.True(Tools.DropByTable(new Vector3(0, 0, 4), 11, false, null));
        w.Frames(3);
        var first = EngineObject.FindObjectsOfType<Pickable>().Single(p => p.ItemData?.ItemID == 501001);
        var record = first.ItemData!;
        w.Hero!.CachedTransform.position = first.transform.position;
        w.Frames(3);
        Assert.True(first.Taken);
        // Moves the hero well away from the second drop at z = 8, so that it stays on the ground
        // to be examined.
        w.Hero.CachedTransform.position = new Vector3(0, 0, -20);
        w.Frames(2);
        var kept = w.Bag.GetBag1ItemCount(501001);
        Assert.Equal(bagHasWood ? 3 : 2, kept);

        Assert.True(Tools.DropByTable(new Vector3(0, 0, 8), 11, false, null));
        w.Frames(3);
        var next = EngineObject.FindObjectsOfType<Pickable>().Single(p => p.ItemData?.ItemID == 501001 && !p.Taken);
        // A record that the bag still holds must not serve a new drop, or both would share one
        // count. A merged record is free, so the same object comes back, with its count and state
        // set afresh.
        Assert.Equal(bagHasWood, ReferenceEquals(record, next.ItemData));
        Assert.Equal(2, next.ItemData!.Count);
        Assert.Equal(ItemState.None, next.ItemData.State);
        // Whichever way, the bag's own stacks are left as they were.
        Assert.Equal(kept, w.Bag.GetBag1ItemCount(501001));
    }

    [Fact]
    public void Copies_built_ahead_for_a_pass_serve_its_drops_and_a_shelf_run_dry_still_builds()
    {
        using var w = new LevelWorld();
        // ForPass works out the likely drops from these tables, which LevelWorld does not load by
        // itself.
        foreach (var t in new[] { "Pass", "Wave", "Role", "Rolegather" }) w.W.S.LoadTable(t);
        // The first fight's walkers and runners drop wood, cloth, the tools box and metal.
        PickupStock.ForPass(1001);
        Assert.True(PickupStock.Wanted.GetValueOrDefault("Pickup_501001") > 0);
        Assert.True(PickupStock.Wanted.GetValueOrDefault("Pickup_501003") > 0);
        Assert.All(PickupStock.Wanted.Values, n => Assert.InRange(n, 1, int.MaxValue));
        var shelf = PickupPool.ShelfOf(AssetUtility.EntityPath("Pickup_501001", EntityType.Pickable));
        w.Frames(3);
        int stocked = shelf.Waiting;
        // The shelf holds what the pass wants, but no more than MostPerTemplate.
        Assert.Equal(Math.Min(PickupStock.MostPerTemplate, PickupStock.Wanted["Pickup_501001"]), stocked);
        // Asked again (a second road piece), the shelf is topped up, not doubled.
        PickupStock.ForPass(1001);
        w.Frames(3);
        Assert.Equal(stocked, shelf.Waiting);

        int built = PickupPool.Built;
        var drops = new List<ItemData>();
        // Runs one time more than there are copies waiting, so the shelf empties and exactly one
        // further copy has to be built.
        for (int i = 0; i <= stocked; i++)
        {
            var d = new ItemData(501001, 1);
            drops.Add(d);
            // Laid out in rows of five so that the drops do not share a spot: i = 7 goes to x = 2,
            // z = 4 + 1 = 5.
            Tools.CreatePickable(new Vector3(i % 5, 0, 4 + i / 5), d, true);
        }
        w.Frames(3);
        Assert.Equal(built + 1, PickupPool.Built);
        Assert.Equal(0, shelf.Waiting);
        Assert.True(w.Until(() => EngineObject.FindObjectsOfType<Pickable>().Count(p => p.Landed && drops.Contains(p.ItemData!)) == drops.Count, 120));
        // The level's own rig lacks the role tables' weapons and effects; none of the pick-ups failed.
        Assert.DoesNotContain(w.W.S.LogLines, l => l.Level >= LogLevel.Error && (l.Text.Contains("Pick") || l.Text.Contains("search path")));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_random_sound_never_plays_the_same_child_twice_running(int children)
    {
        var host = new HeadlessHost(1f / 60f);
        Ashveil.Engine.Core.Random.InitState(children);
        var go = new GameObject("Warning");
        var sound = go.AddComponent<RandomSound>();
        sound.m_RandomSound = Enumerable.Range(0, children).Select(i =>
        {
            var child = new GameObject($"Sound{i}");
            child.SetActive(false);
            return child;
        }).ToArray()!;
        // Null before the first play, so the first comparison passes for whichever child is
        // chosen.
        GameObject? last = null;
        // With two children this demands strict alternation, and with three a free choice between
        // the other two; forty plays leave a repeat little chance to go unseen.
        for (int i = 0; i < 40; i++)
        {
            sound.Play();
            Assert.NotNull(sound.m_Last);
            Assert.NotSame(last, sound.m_Last);
            // Exactly one child is active after each play, so the one before it must have been
            // switched off.
            Assert.Single(sound.m_RandomSound, s => s!.activeSelf);
            last = sound.m_Last;
        }
        sound.m_RandomSound = Array.Empty<GameObject?>();
        // With no children to choose from, Play must return without throwing; reaching the end is
        // the check.
        sound.Play();
    }
}
