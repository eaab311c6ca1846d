/*
 * Builds the combat templates in code and writes each one as a .prefab under Assets/Res/Entity of
 * a checkout. Main resolves the checkout, then walks the template classes in turn, passing Write
 * either a built GameObject or finished text. The Projectiles table pairs ids with builder
 * methods, so a plain new projectile needs only a row there.
 */
using static Ashveil.ContentTools.TemplateFile;
using Ashveil.Engine;

namespace Ashveil.CombatBuilder;

/// <summary>
/// Writes the fight's bullet, effect and skill templates into Assets/Res/Entity/{Bullet,Effect,Skill}/.
/// Usage: CombatBuilder [checkout folder]; by default the checkout above the current folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? root = Ashveil.ContentTools.Checkout.FromArgs(args);
        // Without a checkout root the run ends with exit code 1 before any template is built.
        if (root == null) return 1;
        string entity = Path.Combine(root, "Assets", "Res", "Entity");
        Write(Path.Combine(entity, "Bullet", "Bullet_Bite.prefab"), CombatTemplates.Bullet("Bullet_Bite", 0.6f));
        foreach (var puff in CombatTemplates.Effects)
            Write(Path.Combine(entity, "Effect", puff.Name + ".prefab"), CombatTemplates.Effect(puff));
        Write(Path.Combine(entity, "Skill", "Skill_Bite.prefab"), CombatTemplates.Bite());
        Write(Path.Combine(entity, "Bullet", "Bullet_300101.prefab"), ProjectileTemplates.Round("Bullet_300101"));
        Write(Path.Combine(entity, "Bullet", "Bullet_300102.prefab"), ProjectileTemplates.SmokeRound("Bullet_300102"));
        Write(Path.Combine(entity, "Bullet", "Bullet_300201.prefab"), ProjectileTemplates.Bolt("Bullet_300201"));
        // The id names both the file and the root object: 300103 makes Dart build Bullet_300103.
        // Other templates refer to these ids as numbers, as Dart does to 300104, so renumber both
        // together.
        foreach (var (id, make) in Projectiles)
            Write(Path.Combine(entity, "Bullet", $"Bullet_{id}.prefab"), make($"Bullet_{id}"));
        foreach (var puff in RingTemplates.Effects)
            Write(Path.Combine(entity, "Effect", puff.Name + ".prefab"), CombatTemplates.Effect(puff));
        foreach (var (name, make) in RingTemplates.Bullets())
            Write(Path.Combine(entity, "Bullet", name + ".prefab"), make());
        // These paths already include the entity folder. Documents works lazily, destroying each
        // skill or bullet object only when the loop asks for the next document.
        foreach (var (path, text) in HeroSkillTemplates.Documents(entity)) Write(path, text);
        foreach (var (folder, name, text) in EnemySkillTemplates.All()) Write(Path.Combine(entity, folder, name + ".prefab"), text);
        var (markerName, marker) = DebugSkillTemplates.AimMarker();
        Write(Path.Combine(entity, "Skill", markerName + ".prefab"), marker);
        return 0;
    }

    /// <summary>The weapons' later projectiles, each written as Bullet_{id}.</summary>
    static readonly (int Id, Func<string, GameObject> Make)[] Projectiles =
    {
        (300103, ProjectileTemplates.Dart), (300104, ProjectileTemplates.Spark), (300105, ProjectileTemplates.Marker),
        (300301, ProjectileTemplates.Boomerang), (300302, ProjectileTemplates.Disc), (300401, ProjectileTemplates.Grenade),
        (300402, ProjectileTemplates.FireRing), (300404, ProjectileTemplates.Shrapnel), (300501, ProjectileTemplates.Bomb),
        (300502, ProjectileTemplates.Blast), (300503, ProjectileTemplates.Ember), (400001, ProjectileTemplates.Probe),
        (400002, ProjectileTemplates.DashTrail),
    };
}
