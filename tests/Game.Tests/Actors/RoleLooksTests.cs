/*
 * Checks how RoleExtension changes a role's looks: queue, depth test, blending and shadow settings
 * on its skin materials, along with clip lengths, the burning effect and the bag-change
 * subscription. The material tests build a Body by hand, with two skins and three renderers that
 * must not count as skins, then call its Ext and read the materials back. The burning and
 * subscription tests use roles shown in a world instead, because they depend on entities being
 * shown and hidden.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Animation;
using Ashveil.Tests.Combat;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>The skins' material tricks, animator look-ups, the burning effect and the bag-change subscription.</summary>
public class RoleLooksTests
{
    /// <summary>A body with a two-pass skin, a one-pass skin, and a weapon, blob shadow and ring that are not skins.</summary>
    sealed class Body
    {
        public readonly GameObject Go = new("Role");
        public readonly RoleExtension Ext;
        /// <summary>
        /// Skins, weapon, shadow and ring all start from this one material, so a trick written to
        /// it instead of to a renderer's own copy would show up on the weapon as well.
        /// </summary>
        public readonly Material Shared = new(Color.white) { name = "Skin" };
        public readonly MeshRenderer TwoPass, OnePass, Weapon, Shadow, Ring;
        public readonly GameObject Mask = new("Mask");

        public Body()
        {
            // Creation order matters: the first test expects Skins to list TwoPass before OnePass.
            TwoPass = Child("FBX");
            TwoPass.sharedMaterials = new Material?[] { Shared, new Material(Color.black) { name = "WallShadow" } };
            OnePass = Child("Hair");
            OnePass.sharedMaterial = Shared;
            var weaponRoot = new GameObject("WeaponR");
            weaponRoot.transform.SetParent(Go.transform, false);
            Weapon = Child("Gun", weaponRoot.transform);
            Shadow = Child("Blob");
            Ring = Child("Range");
            foreach (var r in new[] { Weapon, Shadow, Ring }) r.sharedMaterial = Shared;
            Mask.SetActive(false);
            // The weapon root and shadow are assigned only after AddComponent, so Skins has to be
            // worked out later than that to leave them out. No field points to the ring, yet it
            // must be left out too.
            Ext = Go.AddComponent<RoleExtension>();
            Ext.m_WeaponRoot = weaponRoot.transform;
            Ext.m_Shadow = Shadow.gameObject;
            Ext.m_SkillMask = Mask;
            Go.transform.position = new Vector3(3, 0, 4);
        }

        MeshRenderer Child(string name, Transform? parent = null)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent ?? Go.transform, false);
            return go.AddComponent<MeshRenderer>();
        }

        /// <summary>
        /// Reads materials, not sharedMaterials, so the checks see each renderer's own copies.
        /// OfType drops empty slots.
        /// </summary>
        public IEnumerable<Material> SkinMaterials => Ext.Skins.SelectMany(r => r.materials).OfType<Material>();
    }

    [Fact]
    public void Skins_are_the_body_meshes_and_their_own_copies_take_the_tricks()
    {
        using var w = new RoleWorld();
        var b = new Body();
        Assert.Equal(new Renderer[] { b.TwoPass, b.OnePass }, b.Ext.Skins);

        b.Ext.SkillMask(true);
        Assert.True(b.Mask.activeSelf);
        // The mask is placed ten units above the role, which Body moved to (3, 0, 4) so that a
        // mask left at the origin would fail.
        Assert.Equal(new Vector3(3, 10, 4), b.Mask.transform.position);
        Assert.All(b.SkinMaterials, m =>
        {
            Assert.Equal(0f, m.GetFloat(Material.ZTestProperty));
            Assert.Equal(3000, m.renderQueue);
        });
        // Shared with the weapon, shadow and ring: those are not touched.
        Assert.False(b.Shared.HasFloat(Material.ZTestProperty));
        Assert.Equal(Material.OpaqueQueue, b.Weapon.sharedMaterial!.renderQueue);

        // Switching off has to write both values back, because the skins keep their own copies and
        // would otherwise go on drawing with the mask's settings.
        b.Ext.SkillMask(false);
        Assert.False(b.Mask.activeSelf);
        Assert.All(b.SkinMaterials, m =>
        {
            Assert.Equal(4f, m.GetFloat(Material.ZTestProperty));
            Assert.Equal(2000, m.renderQueue);
        });
    }

    [Theory]
    [InlineData(true, 2010)]
    [InlineData(false, 0)]
    public void The_wall_shadow_pass_is_the_second_material_of_two_pass_skins_only(bool on, int queue)
    {
        using var w = new RoleWorld();
        var b = new Body();
        // Just slot 1 of the two-pass skin moves, to 2010 or 0. The first materials, including the
        // one-pass skin's, stay in the opaque queue either way.
        b.Ext.ShowWallShadow(on);
        Assert.Equal(queue, b.TwoPass.materials[1]!.renderQueue);
        Assert.Equal(Material.OpaqueQueue, b.TwoPass.materials[0]!.renderQueue);
        Assert.Equal(Material.OpaqueQueue, b.OnePass.materials[0]!.renderQueue);
    }

    [Theory]
    [InlineData(false, RoleExtension.SkinQueue)]
    [InlineData(true, Material.OpaqueQueue)]
    public void Set_up_puts_the_first_skin_materials_in_the_role_queue_unless_the_role_has_a_wall_shadow_pass(bool wallShadow, int queue)
    {
        using var w = new RoleWorld();
        var b = new Body();
        // Has to be set before Reset, which picks the queue by whether this field is filled: empty
        // sends slot 0 to SkinQueue, filled leaves it in OpaqueQueue. Slot 1 stays put in both
        // cases.
        if (wallShadow) b.Ext.m_WallShadow = new Material(Color.black);
        b.Ext.Reset(w.Show(20001, CampType.Zombie));
        Assert.Equal(queue, b.TwoPass.materials[0]!.renderQueue);
        Assert.Equal(queue, b.OnePass.materials[0]!.renderQueue);
        Assert.Equal(Material.OpaqueQueue, b.TwoPass.materials[1]!.renderQueue);
    }

    [Fact]
    public void A_fade_draws_blended_without_shadows_and_its_end_restores_the_role_queue()
    {
        using var w = new RoleWorld();
        var b = new Body();
        // A fade takes two calls: this overload switches keyword, shadow receiving, shadow casting
        // and queue, and the one-number overload then sets the alpha.
        b.Ext.SetRoleAlpha(RoleExtension.BlendOn, false, ShadowCastingMode.Off, RoleExtension.FadeQueue);
        b.Ext.SetRoleAlpha(0.4f);
        Assert.All(b.SkinMaterials, m =>
        {
            Assert.True(m.IsKeywordEnabled(RoleExtension.BlendOn));
            Assert.True(m.isTransparent);
            Assert.Equal(0.4f, m.GetFloat(Material.AlphaProperty));
        });
        Assert.All(b.Ext.Skins, r => Assert.Equal(ShadowCastingMode.Off, r.shadowCastingMode));

        // The same pair of calls ends the fade. Enabling BlendOff must also clear BlendOn, since
        // the two keywords stand for opposite modes and must not both stay on.
        b.Ext.SetRoleAlpha(RoleExtension.BlendOff, true, ShadowCastingMode.On, RoleExtension.SkinQueue);
        b.Ext.SetRoleAlpha(1);
        Assert.All(b.SkinMaterials, m =>
        {
            Assert.False(m.IsKeywordEnabled(RoleExtension.BlendOn));
            Assert.True(m.IsKeywordEnabled(RoleExtension.BlendOff));
            Assert.Equal(RoleExtension.SkinQueue, m.renderQueue);
        });
        Assert.All(b.Ext.Skins, r => Assert.True(r.receiveShadows && r.shadowCastingMode == ShadowCastingMode.On));
    }

    [Fact]
    public void Clip_lengths_come_from_the_controller_and_a_swap_reaches_the_animator()
    {
        using var w = new RoleWorld();
        var b = new Body();
        // With no animator the length is 0, not an exception. An unknown clip such as Lunge gives
        // 0 too, so a caller cannot tell the two cases apart.
        Assert.Equal(0f, b.Ext.GetAnimLength("Attack"));
        var ctl = new AnimatorController("Walker");
        ctl.AddLayer("Base").AddState("Attack", new AnimationClip("Attack") { length = 1.5f });
        b.Ext.m_Animator = b.Go.AddComponent<Animator>();
        b.Ext.ChangeAnimator(ctl);
        Assert.Same(ctl, b.Ext.m_Animator.runtimeAnimatorController);
        Assert.Equal(1.5f, b.Ext.GetAnimLength("Attack"));
        Assert.Equal(0f, b.Ext.GetAnimLength("Lunge"));
    }

    [Fact]
    public void The_burning_effect_shows_once_and_its_hiding_frees_it()
    {
        using var w = new CombatWorld();
        var zombie = w.Show(20001, CampType.Zombie, at: new Vector3(2, 0, 1));
        var ext = zombie.m_Extension!;
        // No effect id has been given to the extension yet, so the call shows nothing and the
        // entity id stays 0.
        ext.ShowFireEffect(true);
        Assert.Equal(0, ext.FireEffectEntityId);

        ext.m_FireEffect = 50011;
        ext.ShowFireEffect(true);
        int id = ext.FireEffectEntityId;
        // Asking again while the effect burns must keep the same entity. A second one would
        // overwrite the stored id, and the first could no longer be hidden through it.
        ext.ShowFireEffect(true);
        Assert.Equal(id, ext.FireEffectEntityId);
        w.Frames(2);
        var effect = w.Entity<Effect>(id);
        Assert.NotNull(effect);
        Assert.Equal(new Vector3(2, 0, 1), effect!.CachedTransform.position);

        // Hiding clears the stored id and removes the entity at once, with no frame in between, so
        // the next show starts from 0.
        ext.ShowFireEffect(false);
        Assert.Equal(0, ext.FireEffectEntityId);
        Assert.Null(w.Entity<Effect>(id));
    }

    [Fact]
    public void Every_hero_listens_to_bag_changes_until_it_hides()
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero, inCtrl: true);
        var mate = w.Show(10001, CampType.Hero);
        var zombie = w.Show(20001, CampType.Zombie);
        Assert.True(hero.m_Extension!.Subscribed);
        Assert.True(mate.m_Extension!.Subscribed);
        Assert.False(zombie.m_Extension!.Subscribed);

        // The mate's extension can still be read afterwards because a hidden role goes back to a
        // pool; its subscription has to end there, or a pooled hero would keep reacting to the
        // bag.
        Game_.Entity.HideEntity(mate.Id);
        w.Frames(1);
        Assert.False(mate.m_Extension.Subscribed);
        // A bag change reaching the remaining hero without a weapon is harmless.
        Game_.Event.FireNow(this, OnBagDataChangedEventArgs.Create());
    }
}
