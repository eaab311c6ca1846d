using System.Numerics;
using System.Reflection;
using Ashveil.Engine;
using Ashveil.Tests.Combat;

namespace Ashveil.Tests.Projectiles;

/// <summary>A line's end shot on its own: a plain projectile in every answer but that it is a line.</summary>
public class LineSideTests
{
    const int Rook = 10001;
    // 900005: pierce 3, any number of hits; it never ends by itself.
    static readonly string[] Rows = { "900005\t1\t0\t0\t0\t0\t0\t0\t\t3\t0\t0\t\t\t1001\t" };

    // The wall contact as the physics step delivers it, without flying the round into a wall.
    static readonly MethodInfo s_TriggerEnter = typeof(Bullet).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Beside a far shot authored to end at walls, a line's end flies loose from its owner, from where it was fired
    /// (not dropped to the ground), and through a wall; only it says it is a line.
    /// </summary>
    [Theory]
    [InlineData("far", true)]       // on the ground, ended by walls
    [InlineData("line", false)]
    public void A_line_end_flies_loose_and_through_walls_and_says_it_is_a_line(string kind, bool endsAtWall)
    {
        using var w = new CombatWorld(Rows);
        var template = new GameObject("Bullet_Test");
        var sphere = template.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        sphere.isTrigger = true;
        if (kind == "far") template.AddComponent<BulletFar>().m_DestoryOnHitWall = true;
        else template.AddComponent<BulletLineSide>();
        w.S.Resources.Add("Assets/Res/Entity/Bullet/Bullet_Test.prefab", template);
        var wall = new GameObject("Wall") { layer = Layers.Obtacles };
        wall.transform.position = new Vector3(20, 5, 20);
        var wallCollider = wall.AddComponent<BoxCollider>();
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(2, 0, 1));
        var shot = w.Fire(900005, hero, d => d.ShootPos = new Vector3(2, 5, 1))!;

        Assert.False(shot.CachedTransform.IsChildOf(hero.CachedTransform));
        Assert.Equal(kind == "line", shot.GetComponent<BulletExtension>()!.IsLineBall());
        // A far shot starts at the hero's ground height; a line's end where it was fired.
        Assert.Equal(kind == "line", shot.CachedTransform.position.Y > 4f);
        s_TriggerEnter.Invoke(shot, new object[] { wallCollider });
        w.Frames(3);
        Assert.Equal(endsAtWall, !shot.Available);
    }
}
