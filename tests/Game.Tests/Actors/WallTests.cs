using System.Numerics;
using System.Text.Json;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>
/// The fight yards' floor and walls, built from the shipped scenes, with roles driven into their corners by bites
/// and by a crowd: nobody leaves the yard.
/// </summary>
public class WallTests
{
    const int Rook = 10001;
    const int Walker = 20001;
    const float Radius = 0.35f;   // the role templates' capsule

    /// <summary>The floor and the walls of a shipped scene (every box on the ground or obstacle layer) in place of the fixture's ground.</summary>
    sealed class Yard
    {
        public float MinX = float.MaxValue, MaxX = float.MinValue, MinZ = float.MaxValue, MaxZ = float.MinValue, TopY;

        public Yard(RoleWorld w, string scene)
        {
            w.Ground.SetActive(false);
            // A scene by name, or a road piece's template by its path under Assets/: a piece's root stands at the origin.
            string path = scene.EndsWith(".prefab", StringComparison.Ordinal) ? Path.Combine("Assets", scene) : Path.Combine("Assets", "Scene", scene + ".scene");
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, path)));
            var roots = new HashSet<int>();
            foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
                if (!o.TryGetProperty("parent", out var pa) || pa.ValueKind == JsonValueKind.Null) roots.Add(o.GetProperty("id").GetInt32());
            foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            {
                bool top = !o.TryGetProperty("parent", out var parent) || parent.ValueKind == JsonValueKind.Null || roots.Contains(parent.GetInt32());
                if (!top) continue;
                int layer = o.GetProperty("layer").GetInt32();
                if (layer != Layers.Ground && layer != Layers.Obtacles) continue;
                foreach (var c in o.GetProperty("components").EnumerateArray())
                {
                    if (!c.GetProperty("type").GetString()!.EndsWith(".BoxCollider", StringComparison.Ordinal)) continue;
                    if (c.TryGetProperty("m_IsTrigger", out var trigger) && trigger.ValueKind == JsonValueKind.True) continue;
                    var go = new GameObject(o.GetProperty("name").GetString()!) { layer = layer };
                    go.transform.position = Vec(o, "position", Vector3.Zero);
                    go.transform.eulerAngles = Vec(o, "rotation", Vector3.Zero);
                    go.transform.localScale = Vec(o, "scale", Vector3.One);
                    var box = go.AddComponent<BoxCollider>();
                    box.size = Vec(c, "m_Size", Vector3.One);
                    box.center = Vec(c, "m_Center", Vector3.Zero);
                    if (layer != Layers.Ground) continue;
                    var lo = go.transform.TransformPoint(box.center - box.size / 2);
                    var hi = go.transform.TransformPoint(box.center + box.size / 2);
                    MinX = MathF.Min(lo.X, hi.X); MaxX = MathF.Max(lo.X, hi.X);
                    MinZ = MathF.Min(lo.Z, hi.Z); MaxZ = MathF.Max(lo.Z, hi.Z);
                    TopY = MathF.Max(lo.Y, hi.Y);
                }
            }
            Assert.True(MaxX > MinX, $"{scene} has no ground box");
        }

        static Vector3 Vec(JsonElement e, string name, Vector3 fallback)
        {
            if (!e.TryGetProperty(name, out var a)) return fallback;
            return new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
        }

        /// <summary>Standing on the floor, the whole capsule on it, and not sunk into anything by more than a small overlap.</summary>
        public void AssertInside(Role r, string who)
        {
            var p = r.CachedTransform.position;
            Assert.True(r.OnTheGround && MathF.Abs(p.Y - TopY) < 0.05f, $"{who} left the floor at {p}");
            Assert.True(p.X - Radius > MinX - 0.05f && p.X + Radius < MaxX + 0.05f && p.Z - Radius > MinZ - 0.05f && p.Z + Radius < MaxZ + 0.05f,
                $"{who} is off the floor's edge at {p}");
            int hits = Physics.OverlapSphereNonAlloc(p + new Vector3(0, 0.9f, 0), Radius - 0.05f, s_Hits, 1 << Layers.Obtacles);
            Assert.True(hits == 0, $"{who} stands in '{(hits > 0 ? s_Hits[0].name : "")}' at {p}");
        }

        static readonly Collider[] s_Hits = new Collider[4];
    }

    static readonly float[] s_Sides = { -1, 1 };

    /// <summary>
    /// The fight yard and the road, at each back corner: a hero pressed on the back wall is bitten again and again
    /// towards the side wall, each knock-back a little into the back wall, as a crowd of biters at its back does.
    /// </summary>
    [Theory]
    [InlineData("Zombie_FightScene1001", -1)]
    [InlineData("Zombie_FightScene1001", 1)]
    [InlineData("Res/Entity/Scene/Road_201_1.prefab", -1)]
    [InlineData("Res/Entity/Scene/Road_201_1.prefab", 1)]
    public void Bites_along_the_back_wall_leave_the_hero_in_the_corner(string scene, int side)
    {
        using var w = new RoleWorld();
        var yard = new Yard(w, scene);
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(side * 11f, 0, yard.MinZ + 0.9f));
        w.Frames(10);
        var bite = Game.DataTable!.GetDataTable<DataTable_HitEffect>()!.GetDataRow(1001)!;
        // Along +x is 0°, along -x 180°; the back wall lies towards -z.
        float angle = side > 0 ? -20f : 200f;
        for (int i = 0; i < 40; i++)
        {
            hero.m_MoveObject.OnHitted(bite, angle, 0);
            w.Frames(12);
        }
        w.Frames(30);
        yard.AssertInside(hero, "the hero");
    }

    /// <summary>A crowd pushes a hero, free or held in place, into the yard's back corner: everyone ends inside the walls, on the floor.</summary>
    [Theory]
    [InlineData("Zombie_FightScene1001", -1, false)]
    [InlineData("Zombie_FightScene1001", 1, false)]
    [InlineData("Zombie_FightScene1001", 1, true)]
    public void A_crowd_pressing_a_hero_into_a_back_corner_stays_in_the_yard(string scene, int side, bool heroHeld)
    {
        using var w = new RoleWorld();
        var yard = new Yard(w, scene);
        float cornerX = side * 13f, backZ = yard.MinZ + 1.5f;
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(cornerX, 0, backZ));
        var crowd = new List<Role>();
        foreach (float dx in s_Sides)
            for (int row = 1; row <= 4; row++)
                crowd.Add(w.Show(Walker, CampType.Zombie, at: new Vector3(cornerX - side * (0.8f * row) + dx * 0.4f, 0, backZ + 0.8f * row)));
        w.Frames(10);
        // A held hero (stunned, caught) keeps its place while the crowd pushes on it.
        if (heroHeld) hero.m_MoveObject.SetBlcokMove(true);
        // Towards the corner: more along the back wall than into it, so the crowd slides the hero along it.
        float angle = side > 0 ? -35f : 215f;
        for (int t = 0; t < 6; t++)
        {
            foreach (var z in crowd) z.m_MoveObject.OnHouZuoLi(3f, 3f, 0.5f, angle);
            w.Frames(30);
        }
        w.Frames(30);
        yard.AssertInside(hero, "the hero");
        for (int i = 0; i < crowd.Count; i++) yard.AssertInside(crowd[i], $"zombie {i}");
    }

    /// <summary>
    /// A wall to run at: the road's east fence, the clinic's east wall, the river's railing, or a post of the night's
    /// barrier (a hero-only wall, built here as the run scene has it); where its near face is along the run, and the
    /// hero's start, facing it.
    /// </summary>
    static (Vector3 Start, float Face) Target(RoleWorld w, string target)
    {
        switch (target)
        {
            case "road fence":
                _ = new Yard(w, "Res/Entity/Scene/Road_201_1.prefab");
                return (new Vector3(27.4f, 0, 63), 29.5f);
            case "clinic wall":
                _ = new Yard(w, "Res/Entity/Scene/Building_202_1.prefab");
                return (new Vector3(12.6f, 0, 17), 14.5f);
            case "river railing":
                _ = new Yard(w, "Res/Entity/Scene/Road_201_6.prefab");
                return (new Vector3(18, 0, 129.6f), 131.65f);
            default:
                var post = new GameObject("Fence") { layer = Layers.HeroWall };
                post.transform.position = new Vector3(2.15f, 0.9f, 0);
                post.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1.8f, 6f);
                return (Vector3.Zero, 2f);
        }
    }

    /// <summary>
    /// A roll or a weapon's charge straight at a wall, or at a slant, at the walk the game gives and at the debug menu's
    /// faster walk, in quick frames and in slow ones: the hero ends on his side of it, at most a touch into it.
    /// </summary>
    [Theory]
    [InlineData("road fence", "roll", 1f, 20, 0f)]
    [InlineData("road fence", "roll", MainFightForm.DebugSpeedFactor, 60, 0f)]
    [InlineData("road fence", "roll", MainFightForm.DebugSpeedFactor, 20, 0f)]
    [InlineData("road fence", "roll", MainFightForm.DebugSpeedFactor, 60, 35f)]
    [InlineData("road fence", "charge", MainFightForm.DebugSpeedFactor, 60, 0f)]
    [InlineData("clinic wall", "roll", MainFightForm.DebugSpeedFactor, 20, 0f)]
    [InlineData("clinic wall", "charge", MainFightForm.DebugSpeedFactor, 20, 20f)]
    [InlineData("river railing", "roll", MainFightForm.DebugSpeedFactor, 60, 0f)]
    [InlineData("night fence", "roll", MainFightForm.DebugSpeedFactor, 20, 0f)]
    [InlineData("night fence", "charge", MainFightForm.DebugSpeedFactor, 60, 0f)]
    public void A_roll_or_a_charge_into_a_wall_stops_on_the_near_side(string target, string move, float speed, int fps, float slant)
    {
        using var w = new RoleWorld();
        var (start, face) = Target(w, target);
        bool alongZ = target == "river railing";
        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: start);
        w.S.Host.FrameDelta = 1f / fps;
        w.Frames(10);
        hero.m_MoveObject.OnBuffSlowSpeed(speed);
        float angle = (alongZ ? 90f : 0f) + slant;
        if (move == "roll")
        {
            hero.SetDir(angle, true);
            w.Stick(JoystickType.Roll);
            Assert.Equal(RoleStateType.Roll, hero.CurStateType);
        }
        else
        {
            hero.m_MoveObject.Angle = angle;
            hero.m_StateMachine.ChangeState(RoleStateType.Sprint);
        }
        float furthest = float.MinValue;
        for (int i = 0; i < fps; i++)
        {
            w.Frames(1);
            var p = hero.CachedTransform.position;
            furthest = MathF.Max(furthest, alongZ ? p.Z : p.X);
        }
        var end = hero.CachedTransform.position;
        float reached = alongZ ? end.Z : end.X;
        Assert.True(furthest + Radius < face + 0.1f && reached + Radius < face + 0.05f,
            $"the hero went {furthest + Radius - face:0.00} m into the wall and ended at {end}");
        // Stopped by the wall, not short of it.
        Assert.True(reached + Radius > face - 0.3f, $"the hero stopped short of the wall at {end}");
        Assert.True(hero.OnTheGround, $"the hero left the floor at {end}");
    }

    /// <summary>A hero standing against the fence rolls away from it the whole of his roll.</summary>
    [Fact]
    public void A_roll_away_from_the_fence_a_hero_leans_on_goes_its_whole_way()
    {
        using var w = new RoleWorld();
        _ = new Yard(w, "Res/Entity/Scene/Road_201_1.prefab");
        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(29.5f - Radius + 0.02f, 0, 63));
        w.Frames(10);
        hero.m_MoveObject.OnBuffSlowSpeed(MainFightForm.DebugSpeedFactor);
        float from = hero.CachedTransform.position.X;
        hero.SetDir(180f, true);
        w.Stick(JoystickType.Roll);
        w.Frames(60);
        // Eight metres a second for half a second, three times as fast: into the alley between the houses.
        Assert.InRange(from - hero.CachedTransform.position.X, 10f, 13f);
    }
}
