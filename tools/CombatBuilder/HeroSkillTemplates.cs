using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;

namespace Ashveil.CombatBuilder;

/// <summary>
/// The hero's skills as entity templates (their presentation and logic, beams and marks as children), with the
/// projectiles and effects they fire.
/// </summary>
public static class HeroSkillTemplates
{
    const int SlashSound = 1106, FanSound = 1201, LightningSound = 1202, WhirlSound = 1203, BeamSound = 1204, VolleySound = 1205, RainSound = 1206;
    const int Swipe = 330001, Crescent = 330002, Arc = 330003, WhirlBlade = 330004, BeamEnd = 330005, VolleyShot = 330006, Drop = 330007, SpinGust = 330008;
    const int WeaponNode = 5, ChestNode = 2;
    const float SwipeRadius = 1.5f, SwipeAhead = 1.3f;
    static readonly Color Steel = new(0.8f, 0.9f, 1f, 0.55f);

    /// <summary>Every document this file makes: (path under the Entity folder, text).</summary>
    public static IEnumerable<(string Path, string Text)> Documents(string entityFolder)
    {
        foreach (var (name, make) in Objects())
        {
            var go = make();
            string folder = name.StartsWith("Skill_", StringComparison.Ordinal) ? "Skill" : "Bullet";
            yield return (Path.Combine(entityFolder, folder, name + ".prefab"), DocumentWriter.Write(go) + "\n");
            EngineObject.DestroyImmediate(go);
        }
        foreach (var puff in Effects)
            yield return (Path.Combine(entityFolder, "Effect", puff.Name + ".prefab"), CombatTemplates.Effect(puff));
    }

    static IEnumerable<(string Name, Func<GameObject> Make)> Objects()
    {
        yield return ("Skill_Slash", Slash);
        yield return ("Skill_Fan", Fan);
        yield return ("Skill_Lightning", Lightning);
        yield return ("Skill_Whirl", Whirl);
        yield return ("Skill_SpinWalk", SpinWalk);
        yield return ("Skill_Beam", Beam);
        yield return ("Skill_TurningBeams", TurningBeams);
        yield return ("Skill_Volley", Volley);
        yield return ("Skill_Rain", Rain);
        // The blades pick the slash for a zombie under 3 m: from the hand it cuts a little beyond that.
        yield return ("Bullet_330001", () => Near("Bullet_330001", SwipeRadius, new Vector3(2.6f, 0.04f, 1.5f), Steel));
        yield return ("Bullet_330002", () => Flier("Bullet_330002", 0.45f, new Vector3(0.9f, 0.05f, 0.3f), new Color(0.55f, 0.85f, 1f, 0.85f)));
        yield return ("Bullet_330003", ArcBullet);
        yield return ("Bullet_330004", () => Flier("Bullet_330004", 0.4f, new Vector3(0.6f, 0.05f, 0.25f), new Color(0.9f, 0.85f, 0.7f, 0.85f)));
        yield return ("Bullet_330005", () => Unseen("Bullet_330005", 0.6f));
        yield return ("Bullet_330006", () => Flier("Bullet_330006", 0.2f, new Vector3(0.12f, 0.12f, 0.5f), new Color(1f, 0.8f, 0.4f)));
        yield return ("Bullet_330007", RainDrop);
        yield return ("Bullet_330008", Gust);
    }

    public static readonly CombatTemplates.Puff[] Effects =
    {
        // A white glint where the blade cuts.
        new("Effect_500701", "#FFFFFFFF", "#C8E0FF00", 12, 0, 0.2f, 4f, 0.1f, 0.3f, 0, ParticleShape.Cone, 50, 0.3f),
        // Blue shards thrown out with the fan.
        new("Effect_500702", "#8FD0FFFF", "#3F80FF00", 16, 0, 0.35f, 5f, 0.12f, 0.2f, 0, ParticleShape.Cone, 35, 0.4f),
        // Sparks gathering on the body while the lightning is sung.
        new("Effect_500703", "#DDEEFFFF", "#6F9FFF00", 0, 40, 0.4f, 0.6f, 0.12f, 0.05f, -0.5f, ParticleShape.Sphere, 0, 0.6f),
        // The lightning's white-blue flash as it leaves.
        new("Effect_500704", "#F0F8FFFF", "#80B0FF00", 30, 0, 0.3f, 6f, 0.2f, 0.5f, 0, ParticleShape.Sphere, 0, 0.4f),
        // A ring of dust thrown up by the whirl.
        new("Effect_500705", "#B8A888CC", "#B8A88800", 28, 0, 0.5f, 5f, 0.3f, 1.6f, 0.3f, ParticleShape.Sphere, 0, 0.6f),
        // The gust swirling round the spinning body.
        new("Effect_500706", "#D8E8F0AA", "#D8E8F000", 0, 45, 0.5f, 3f, 0.25f, 0.6f, 0, ParticleShape.Sphere, 0, 2f),
        // A hot glow at the hand while the beam burns.
        new("Effect_500707", "#FFD070FF", "#FF602000", 0, 30, 0.3f, 0.4f, 0.25f, 0.1f, 0, ParticleShape.Sphere, 0, 0.5f),
        // The rain's mark: red embers drifting over the struck ground.
        new("Effect_500708", "#FF6040CC", "#80200000", 0, 30, 0.9f, 0.8f, 0.3f, 0.2f, -0.2f, ParticleShape.Sphere, 0, 1.8f),
        // A burst at the muzzle as the volley leaves.
        new("Effect_500709", "#FFE0A0FF", "#FF903000", 14, 0, 0.25f, 4f, 0.12f, 0.3f, 0, ParticleShape.Cone, 25, 0.3f),
    };

    static SkillParameter.StSkillParameter Step(string anim, int sound, bool fullBody = false, params int[] effects) =>
        new() { anim = anim, effect = effects, soundID = sound, fullBody = fullBody, overrideUpBody = !fullBody };

    static GameObject Skill(string name, SkillParameter.StSkillParameter cast, int bodyNode = ChestNode, SkillParameter.StSkillParameter? sing = null)
    {
        var root = new GameObject(name);
        var p = root.AddComponent<SkillParameter>();
        p.Cast = cast;
        p.Prepare = Step(string.Empty, 0);
        p.Sing = sing ?? Step(string.Empty, 0);
        p.HasSing = sing != null;
        p.StartAt = StartAt.Self;
        p.EndOn = FinishOn.CastFinish;
        p.BodyNode = bodyNode;
        return root;
    }

    static SkillLogic.StLogicBullet Shot(int id, Vector3 offset, int angle = 0, float delay = 0, int effect = 0) => new(id, offset, angle, delay, 0, effect, null);

    /// <summary>The slash: one wide swipe just ahead of the hero, held at its hand.</summary>
    static GameObject Slash()
    {
        var root = Skill("Skill_Slash", Step("Slash", SlashSound, false, 500701), WeaponNode);
        root.AddComponent<ProjectileBooster>()._bullets = new[] { Shot(Swipe, new Vector3(SwipeAhead, 1f, 0)) };
        return root;
    }

    /// <summary>The fan: three crescents (more with buffs), laid out by the AddBullet table.</summary>
    static GameObject Fan()
    {
        var root = Skill("Skill_Fan", Step("Slash", FanSound, false, 500702), WeaponNode);
        root.AddComponent<SkillSetBulletCount>().m_BulletCount = 3;
        return root;
    }

    /// <summary>The lightning: sung for half a second, then arcs to up to three zombies within 12 m, slowing them.</summary>
    static GameObject Lightning()
    {
        var root = Skill("Skill_Lightning", Step("Fire", LightningSound, false, 500704), ChestNode, Step("Normal", 0, false, 500703));
        var chain = root.AddComponent<LightningChain>();
        chain.m_BulletId = Arc;
        chain.m_Distance = 12;
        chain.m_Max = 3;
        chain.m_StartOffset = new Vector3(0.4f, 1.3f, 0);
        chain.m_HittedBuff = new[] { 80107 };
        return root;
    }

    /// <summary>The whirl: eight blades thrown out all round, 45 degrees apart.</summary>
    static GameObject Whirl()
    {
        var root = Skill("Skill_Whirl", Step("Slash", WhirlSound, false, 500705), WeaponNode);
        var blades = new SkillLogic.StLogicBullet[8];
        for (int i = 0; i < 8; i++) blades[i] = Shot(WhirlBlade, new Vector3(0.4f, 1f, 0), i * 45);
        root.AddComponent<ProjectileBooster>()._bullets = blades;
        return root;
    }

    /// <summary>The spin walk: a whole-body spin the hero may steer for most of its two seconds, a gust cutting round it.</summary>
    static GameObject SpinWalk()
    {
        var root = Skill("Skill_SpinWalk", Step("Attack", 0, true, 500706), ChestNode);
        var move = root.AddComponent<SkillInMove>();
        move._bullets = new[] { Shot(SpinGust, Vector3.Zero) };
        move.m_BeginTime = 0.2f;
        move.m_EndTime = 1.8f;
        move.m_MoveSpeed = 0.6f;
        move.m_TurnTarget = false;
        return root;
    }

    /// <summary>The beam: a burning ray from the hand to the target, or straight ahead.</summary>
    static GameObject Beam()
    {
        var root = Skill("Skill_Beam", Step("Fire", BeamSound, false, 500707), WeaponNode);
        Rays(root.AddComponent<RayBooster>(), root.transform, 1, new Color(1f, 0.75f, 0.3f, 0.9f));
        return root;
    }

    /// <summary>Two beams the turning weapon sweeps round.</summary>
    static GameObject TurningBeams()
    {
        var root = Skill("Skill_TurningBeams", Step("Fire", BeamSound, false, 500707), WeaponNode);
        var rays = root.AddComponent<RayRotationBooster>();
        rays.AngleSpeed = 180;
        Rays(rays, root.transform, 2, new Color(0.6f, 0.9f, 1f, 0.9f));
        return root;
    }

    static void Rays(RayBooster rays, Transform root, int count, Color colour)
    {
        rays.BulletId = BeamEnd;
        rays.Count = count;
        rays.Start = Mark(root, "Start", 0.25f, colour);
        rays.End = Mark(root, "End", 0.4f, colour);
        var ray = new GameObject("Ray");
        ray.transform.SetParent(root, false);
        var line = ray.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = 0.18f;
        line.endWidth = 0.12f;
        line.startColor = colour;
        line.endColor = new Color(colour.r, colour.g, colour.b, colour.a * 0.6f);
        line.useWorldSpace = true;
        rays.Ray = ray;
        // The beam's pieces are copied per beam; the templates themselves never show.
        rays.Start.SetActive(false);
        rays.End.SetActive(false);
        ray.SetActive(false);
    }

    static GameObject Mark(Transform parent, string name, float size, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localScale = new Vector3(size, size, size);
        go.AddComponent<MeshFilter>().primitive = Mesh.GetPrimitive(PrimitiveType.Sphere).name;
        var r = go.AddComponent<MeshRenderer>();
        r.color = colour;
        r.sharedMaterials = Array.Empty<Material?>();
        return go;
    }

    /// <summary>The aimed volley: three shots toward the aimed point, a little apart in time.</summary>
    static GameObject Volley()
    {
        var root = Skill("Skill_Volley", Step("Fire", VolleySound, false, 500709), WeaponNode);
        root.AddComponent<ProjectileBoosterNoTarget>()._bullets = new[]
        {
            Shot(VolleyShot, new Vector3(0.5f, 1f, 0)),
            Shot(VolleyShot, new Vector3(0.5f, 1f, 0), -8, 0.1f),
            Shot(VolleyShot, new Vector3(0.5f, 1f, 0), 8, 0.2f),
        };
        return root;
    }

    /// <summary>The rain: eight burning drops falling from one side of a 6 m strip to the other ahead of the hero.</summary>
    static GameObject Rain()
    {
        var root = Skill("Skill_Rain", Step("Fire", RainSound, false), WeaponNode);
        var rain = root.AddComponent<ProjectileBoosterRandom>();
        rain._initOffset = new Vector3(4f, 0, 0);
        rain._bulletBeginTime = 0.3f;
        rain._bulletId = Drop;
        rain._count = 8;
        rain._range = 3;
        rain._frequency = 0.15f;
        rain._effectId = 500708;
        return root;
    }

    static GameObject Near(string asset, float radius, Vector3 size, Color colour)
    {
        var root = Body(asset, radius, size, colour, PrimitiveType.Cylinder);
        root.AddComponent<BulletNear>();
        return root;
    }

    static GameObject Flier(string asset, float radius, Vector3 size, Color colour)
    {
        var root = Body(asset, radius, size, colour, PrimitiveType.Cube);
        var kind = root.AddComponent<BulletFar>();
        kind.m_OnTheGround = false;
        kind.m_DestoryOnHitWall = true;
        return root;
    }

    static GameObject Unseen(string asset, float radius)
    {
        var root = new GameObject(asset) { layer = Layers.HeroProjectile };
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        sphere.center = new Vector3(0, 0.9f, 0);
        root.AddComponent<BulletFar>().m_OnTheGround = false;
        return root;
    }

    /// <summary>An arc riding on a chained zombie: its "mid" line is drawn from the link before it.</summary>
    static GameObject ArcBullet()
    {
        var root = Unseen("Bullet_330003", 0.5f);
        var mid = new GameObject("mid") { layer = root.layer };
        mid.transform.SetParent(root.transform, false);
        var line = mid.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = 0.12f;
        line.endWidth = 0.06f;
        line.startColor = new Color(0.85f, 0.93f, 1f, 1f);
        line.endColor = new Color(0.5f, 0.7f, 1f, 0.9f);
        line.useWorldSpace = true;
        var glow = Mark(root.transform, "Glow", 0.35f, new Color(0.75f, 0.88f, 1f, 0.8f));
        glow.transform.localPosition = new Vector3(0, 1.2f, 0);
        return root;
    }

    static GameObject RainDrop()
    {
        var root = Body("Bullet_330007", 0.8f, new Vector3(1.4f, 0.04f, 1.4f), new Color(1f, 0.4f, 0.15f, 0.6f), PrimitiveType.Cylinder);
        var core = Mark(root.transform, "Ember", 0.35f, new Color(1f, 0.75f, 0.3f));
        core.transform.localPosition = new Vector3(0, 0.4f, 0);
        root.AddComponent<BulletFar>().m_OnTheGround = false;
        return root;
    }

    /// <summary>The spin walk's gust: a ring round the hero that goes where it goes.</summary>
    static GameObject Gust()
    {
        var root = Body("Bullet_330008", 1.4f, new Vector3(2.8f, 0.03f, 2.8f), new Color(0.85f, 0.92f, 1f, 0.35f), PrimitiveType.Cylinder);
        root.transform.GetChild(0).localPosition = new Vector3(0, 0.6f, 0);
        var kind = root.AddComponent<BulletFar>();
        kind.m_OnTheGround = false;
        kind.m_AttachOnRole = true;
        return root;
    }

    static GameObject Body(string asset, float radius, Vector3 size, Color colour, PrimitiveType shape)
    {
        var root = new GameObject(asset) { layer = Layers.HeroProjectile };
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        var model = new GameObject("Model") { layer = root.layer };
        model.transform.SetParent(root.transform, false);
        model.transform.localScale = size;
        // Named, not embedded: the loader makes the shape and a flat material of the colour.
        model.AddComponent<MeshFilter>().primitive = Mesh.GetPrimitive(shape).name;
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.color = colour;
        renderer.sharedMaterials = Array.Empty<Material?>();
        return root;
    }
}
