/*
 * Builds object trees in memory for the enemies' skills, projectiles and cast effects, and yields
 * each one as document text. All walks three tables in turn: skills and bullets are made as
 * GameObjects and pass through Doc, which writes and then destroys them, while effects go straight
 * to CombatTemplates.Effect. Skill makers start from Root or Kind and then fill in the component
 * that runs the skill. The tables are tied together by bare numbers, 3300xx for a bullet and
 * 5007xx for an effect, and nothing here checks that a number used in a skill has its row.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;

namespace Ashveil.CombatBuilder;

/// <summary>
/// The zombies' skills (Skill_720xx), the projectiles they strike with (Bullet_3300xx) and their cast
/// effects (Effect_5007xx): each written as (folder under Entity, asset name, document).
/// </summary>
public static class EnemySkillTemplates
{
    /// <summary>
    /// One bit per layer, as a ray mask needs. The charge, teleport, beam and dash skills share it,
    /// so a layer added here changes what their rays ask about in all four.
    /// </summary>
    static readonly int WallMask = (1 << Layers.Obtacles) | (1 << Layers.SpecialWall) | (1 << Layers.EnemyWall);
    static readonly Color StripRed = new(0.95f, 0.12f, 0.08f, 0.45f);
    /// <summary>
    /// Bullets below reads this colour in its initializer, and static fields are set in textual
    /// order, so it must stay declared above that table or the acid glob would get a default
    /// colour.
    /// </summary>
    static readonly Color AcidGreen = new(0.55f, 0.95f, 0.2f, 0.9f);

    /// <summary>
    /// A lazy iterator: each object is built, written and destroyed only when its item is asked
    /// for, and a second enumeration builds everything again. The row (72001, Charge) comes out as
    /// folder "Skill", name "Skill_72001".
    /// </summary>
    public static IEnumerable<(string Folder, string Name, string Document)> All()
    {
        foreach (var (id, make) in Skills) yield return ("Skill", $"Skill_{id}", Doc(make($"Skill_{id}")));
        foreach (var (id, radius, size, colour) in Bullets) yield return ("Bullet", $"Bullet_{id}", Doc(Bullet($"Bullet_{id}", radius, size, colour)));
        foreach (var puff in Effects) yield return ("Effect", puff.Name, CombatTemplates.Effect(puff));
    }

    static string Doc(GameObject go)
    {
        // The text has to be taken before the tree is destroyed. Destroying at once keeps finished
        // templates from piling up in the engine while the remaining rows are built.
        string text = DocumentWriter.Write(go) + "\n";
        EngineObject.DestroyImmediate(go);
        return text;
    }

    /// <summary>
    /// The id gives the asset name, which is also handed to the maker as the name of its root. A
    /// maker must return a new tree on each call, because Doc destroys what it gets.
    /// </summary>
    static readonly (int Id, Func<string, GameObject> Make)[] Skills =
    {
        (72001, Charge), (72002, ChaseBite), (72003, HeadLeap), (72004, Teleport), (72005, CrossBeams),
        (72006, AcidStream), (72007, AcidArea), (72008, RushToNoise), (72009, LungeBite), (72010, ChaseHit),
        (72011, Hop), (72012, Summon), (72013, Burst), (72014, Enrage), (72015, Hold), (72016, CallWave), (72017, DashAt),
    };

    /// <summary>(Bullet row, trigger radius, drawn size or zero for none, colour).</summary>
    static readonly (int Id, float Radius, Vector3 Size, Color Colour)[] Bullets =
    {
        (330050, 0.7f, Vector3.Zero, default),                                      // the charger's body
        (330051, 0.5f, Vector3.Zero, default),                                      // a lunge's jaws
        (330052, 0.8f, Vector3.Zero, default),                                      // a leaper landing
        (330053, 0.9f, Vector3.Zero, default),                                      // a phantom's claws
        (330054, 0.4f, Vector3.Zero, default),                                      // where a beam touches
        (330055, 0.25f, new Vector3(0.25f, 0.25f, 0.35f), AcidGreen),                // an acid glob
        (330056, 0.6f, Vector3.Zero, default),                                      // a rush's grab
        (330057, 0.6f, Vector3.Zero, default),                                      // a chase's strike
        (330058, 0.7f, Vector3.Zero, default),                                      // a dash's body
        (330059, 1.1f, new Vector3(2f, 0.03f, 2f), new Color(0.45f, 0.85f, 0.15f, 0.55f)), // an acid pool
    };

    /// <summary>
    /// Burst decides the kind of effect: above zero it fires once, at zero it loops at Rate. So
    /// 500750 throws 24 particles a single time, while 500753 streams 30 a second that live 0.6 s,
    /// about 18 alive at once and well under the writer's cap of 64.
    /// </summary>
    public static readonly CombatTemplates.Puff[] Effects =
    {
        // Dust kicked up as a charge sets off.
        new("Effect_500750", "#A89A80DD", "#A89A8000", 24, 0, 0.5f, 3f, 0.3f, 1.6f, 0.2f, ParticleShape.Cone, 35, 0.6f),
        // A dark puff where a phantom vanishes or appears.
        new("Effect_500751", "#3A2E4ADD", "#3A2E4A00", 30, 0, 0.6f, 2f, 0.4f, 2f, -0.1f, ParticleShape.Sphere, 0, 0.7f),
        // Green spatter at a spitter's mouth.
        new("Effect_500752", "#8CF03AFF", "#4A900000", 16, 0, 0.4f, 2.5f, 0.12f, 0.4f, 0.8f, ParticleShape.Cone, 25, 0.5f),
        // Red sparks round an enraged caller.
        new("Effect_500753", "#FF5030FF", "#A0100000", 0, 30, 0.6f, 1.2f, 0.18f, 0.1f, -0.4f, ParticleShape.Cone, 30, 1.5f),
        // Grey smoke where summons rise.
        new("Effect_500754", "#70706ACC", "#70706A00", 36, 0, 1f, 1.6f, 0.4f, 2.4f, -0.1f, ParticleShape.Sphere, 0, 1f),
    };

    // ---- the skills ----

    /// <summary>A skill's root with its cast and the kind that runs it.</summary>
    static (GameObject Root, T Kind) Kind<T>(string asset, string anim, int sound, int[]? effects, FinishOn end, StartAt start = StartAt.Self, bool fullBody = true)
        where T : Component, new()
    {
        // Root has already added SkillParameter, so the logic component comes after it on the same
        // object. The caller gets the component back typed and can set its fields without looking
        // it up.
        var root = Root(asset, anim, sound, effects, end, start, fullBody);
        return (root, root.AddComponent<T>());
    }

    /// <summary>
    /// Used directly by the makers whose logic component needs no more than one field set; the
    /// others come through Kind. FinishOn.LogicFinish leaves the end of the skill to the logic
    /// component, CastFinish ties it to the cast.
    /// </summary>
    static GameObject Root(string asset, string anim, int sound, int[]? effects, FinishOn end, StartAt start = StartAt.Self, bool fullBody = true)
    {
        var root = new GameObject(asset);
        var p = root.AddComponent<SkillParameter>();
        // A null effect list becomes an empty array, so the cast holds a list even when the maker
        // names no effects.
        p.Cast = new SkillParameter.StSkillParameter { anim = anim, effect = effects ?? Array.Empty<int>(), soundID = sound, fullBody = fullBody };
        p.StartAt = start;
        p.EndOn = end;
        return root;
    }

    /// <summary>A flat red band from its origin forward; its length is the object's z scale.</summary>
    static GameObject Strip(Transform parent, string name, float width, float height)
    {
        var strip = new GameObject(name);
        strip.transform.SetParent(parent, false);
        strip.transform.localScale = new Vector3(width, 1, 1);
        // The band is a unit cube centred at z 0.5, so it spans 0 to 1 from the strip's origin; a
        // z scale of 5 on the strip stretches it from the origin to 5 ahead without moving its
        // near end.
        var band = Shape(strip.transform, "Band", PrimitiveType.Cube, StripRed, new Vector3(1, 0.02f, 1));
        // The height is how far the strip's origin is meant to be above the floor. With 0.5 the
        // band sits at y -0.47, which is 0.03 above a floor 0.5 below, enough to keep it from
        // lying in the same plane.
        band.localPosition = new Vector3(0, 0.03f - height, 0.5f);
        strip.SetActive(false);
        return strip;
    }

    /// <summary>
    /// Adds only a mesh and a renderer, no collider, so a drawn shape takes no part in hits. The
    /// object is left active; a caller that wants it hidden at first must switch it off.
    /// </summary>
    static Transform Shape(Transform parent, string name, PrimitiveType shape, Color colour, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().primitive = Mesh.GetPrimitive(shape).name;
        var r = go.AddComponent<MeshRenderer>();
        r.color = colour;
        // With no materials listed, the look rests on the renderer's colour set above.
        r.sharedMaterials = Array.Empty<Material?>();
        if (scale is Vector3 size) go.transform.localScale = size;
        return go.transform;
    }

    /// <summary>
    /// The offset has the distance ahead in x and the height in y, as in the plain bite's (0.9, 1,
    /// 0), whereas a warning strip runs along z. Only the id, offset and time vary between skills;
    /// the remaining values are fixed here.
    /// </summary>
    static SkillLogic.StLogicBullet Shot(int id, Vector3 offset, float time = 0) => new(id, offset, 0, time, 0, 0, null);

    /// <summary>
    /// The first charge and the later ones have their own timings, but both leave 0.4 between lock
    /// and start: 0.6 to 1 at first, then 0.3 to 0.7. Changing one of a pair alone alters that gap.
    /// </summary>
    static GameObject Charge(string asset)
    {
        var (root, k) = Kind<Impact>(asset, "Charge", 1220, null, FinishOn.LogicFinish);
        k.WarningObj = Strip(root.transform, "Strip", 1.2f, 0.5f);
        k.m_WarningRayMask = WallMask;
        k.StartAnimNameFirst = "Charge";
        k.AttackAnimName = "Slash";
        k._bullets = new[] { Shot(330050, new Vector3(0.3f, 1, 0)) };
        k.ImpactSpeed = 9;
        k.MaxImpactTime = 1;
        k.LockTimeFirst = 0.6f;
        k.ImpactStartTimeFirst = 1f;
        k.LockTimeOther = 0.3f;
        k.ImpactStartTimeOther = 0.7f;
        k.ResumeAngleSpeedTime = 0.3f;
        k.EffectID = 500750;
        k.NextRate = new[] { 0.5f, 0.2f };
        return root;
    }

    /// <summary>
    /// Names no bullet, unlike ChaseHit: its reach is m_AttackRange. The two share run speed 6 and
    /// turn speed 240, but this one runs for 2.5, up to 15 units, against 2 and 12 there.
    /// </summary>
    static GameObject ChaseBite(string asset)
    {
        var (root, k) = Kind<SkillChaseBite>(asset, "Idle", 1221, null, FinishOn.LogicFinish);
        k.m_AnimReady = "Idle";
        k.m_ReadyTime = 0.3f;
        k.m_AnimRun = "Sprint";
        k.m_ChaseLastPosFrame = 3;
        k.m_RunSpeed = 6;
        k.m_RunTime = 2.5f;
        k.m_AngleSpeed = 240;
        k.m_AttackRange = 1.3f;
        k.m_AttackTime = 1.5f;
        k.m_AnimAttack = "Attack";
        k.m_AnimHitted = "Behitted";
        k.m_BitPosition = new Vector3(0.9f, 0, 0);
        return root;
    }

    static GameObject HeadLeap(string asset)
    {
        var (root, k) = Kind<SkillHeadHit>(asset, "Idle", 1222, null, FinishOn.LogicFinish);
        k.m_AnimReady = "Idle";
        k.m_ReadyTime = 0.6f;
        // Shorter than m_ReadyTime, so the lock falls 0.2 before the 0.6 of readying is over.
        k.m_TargetLockTime = 0.4f;
        k.m_AnimMove = "Lunge";
        k.m_MoveEndTime = 0.5f;
        k.m_MoveTime = 1f;
        k.m_AnimStandUp = "Idle";
        k.m_AttackBulletId = 330052;
        k.m_BulletOffset = new Vector3(0.5f, 1, 0);
        k.m_AttackTime = 2f;
        k.m_BodyNode = 4;
        k.m_AnimAttack = "Attack";
        k.m_AnimHitted = "Behitted";
        k.m_AnimAttackEnd = "Lunge";
        k.m_AttackEndTime = 0.6f;
        k.m_JumpSpeedX = 3;
        k.m_JumpTime = 0.4f;
        k.m_ShowColliderTime = 0.4f;
        var mark = Shape(root.transform, "LandMark", PrimitiveType.Cylinder, StripRed, new Vector3(1.4f, 0.01f, 1.4f));
        k.m_Warning = mark.gameObject;
        // Shape returns active objects, so the landing mark is switched off here, as Strip does
        // for its own bands.
        mark.gameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Effect 500751 is named twice, once in the cast's list and once as EffectID; replacing the
    /// puff means changing both.
    /// </summary>
    static GameObject Teleport(string asset)
    {
        var (root, k) = Kind<TeleportAttack>(asset, "Attack", 1223, new[] { 500751 }, FinishOn.LogicFinish);
        k.RayLayerMask = WallMask;
        k.TeleportStartAnimName = "Invisible_Start";
        k.AttackAnimName = "Attack";
        k.TargetCenterForwardOffset = 1.2f;
        k.TargetAreaRadius = 0.8f;
        k.TeleportBeginTime = 0.3f;
        k.AttackBeginTime = new Vector2(0.6f, 1f);
        k.AttackDuration = 0.6f;
        // The claws' time of 0.15 falls inside the AttackDuration of 0.6.
        k._bullets = new[] { Shot(330053, new Vector3(0.8f, 1, 0), 0.15f) };
        k.EffectID = 500751;
        return root;
    }

    static GameObject CrossBeams(string asset)
    {
        var (root, k) = Kind<RayBoosterEnemy>(asset, "Idle", 1225, new[] { 500752 }, FinishOn.LogicFinish);
        k.BulletId = 330054;
        k.Count = 4;
        k.AngleSpeed = -90;
        k.StartOffset = new Vector3(0, 1, 0);
        k.UseWarning = true;
        k.m_WarningRayMask = WallMask;
        k.WarningObj = Strip(root.transform, "Warning", 0.35f, 0.5f);
        k.Start = Shape(root.transform, "BeamStart", PrimitiveType.Sphere, AcidGreen, new Vector3(0.3f, 0.3f, 0.3f)).gameObject;
        k.End = Shape(root.transform, "BeamEnd", PrimitiveType.Sphere, AcidGreen, new Vector3(0.4f, 0.4f, 0.4f)).gameObject;
        var ray = new GameObject("Beam");
        ray.transform.SetParent(root.transform, false);
        var line = ray.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.18f;
        line.startColor = line.endColor = AcidGreen;
        // Room for the two ends of the beam; their positions are not set here. They are read as
        // world coordinates, so moving or turning the root does not carry the line along.
        line.positionCount = 2;
        line.useWorldSpace = true;
        k.Ray = ray;
        return root;
    }

    /// <summary>
    /// The only skill cast with fullBody off. It also ends with the cast, so the length of the
    /// stream is not set among the fields here.
    /// </summary>
    static GameObject AcidStream(string asset)
    {
        var (root, k) = Kind<ProjectileBoosterContinue>(asset, "Fire", 1224, new[] { 500752 }, FinishOn.CastFinish, fullBody: false);
        k._bullets = new[] { Shot(330055, new Vector3(0.6f, 1.4f, 0)) };
        return root;
    }

    /// <summary>
    /// The only skill that starts at a position instead of at the caster.
    /// </summary>
    static GameObject AcidArea(string asset)
    {
        var (root, k) = Kind<ProjectileBoosterArea>(asset, "Attack", 1224, new[] { 500752 }, FinishOn.LogicFinish, StartAt.Position);
        k.BoostAreaRadius = 2.5f;
        k.StartY = 0.05f;
        k.StopAnimName = "Skill_End";
        // Four pools with no offset of their own, 0.2 apart: at 0, 0.2, 0.4 and 0.6. The flat pool
        // bullet is not destroyed by walls, unlike the glob that AcidStream uses.
        k._bullets = new[] { Shot(330059, Vector3.Zero), Shot(330059, Vector3.Zero, 0.2f), Shot(330059, Vector3.Zero, 0.4f), Shot(330059, Vector3.Zero, 0.6f) };
        return root;
    }

    /// <summary>
    /// Uses bullet 330056 for its grab; the 0.9 in m_HittedPosition is the same distance ahead as
    /// the bite position in ChaseBite and LungeBite, so the three holds line up alike.
    /// </summary>
    static GameObject RushToNoise(string asset)
    {
        var (root, k) = Kind<SkillNoTarget>(asset, "Idle", 1220, null, FinishOn.LogicFinish);
        k.m_AnimReady = "Idle";
        k.m_ReadyTime = 0.3f;
        k.m_AnimMove = "Sprint";
        k.m_MoveTime = 1.2f;
        k.m_AttackBulletId = 330056;
        k.m_BulletOffset = new Vector3(0.6f, 1, 0);
        k.m_AttackTime = 1.5f;
        k.m_AnimAttack = "Attack";
        k.m_AnimHitted = "Behitted";
        k.m_HittedPosition = new Vector3(0.9f, 0, 0);
        return root;
    }

    static GameObject LungeBite(string asset)
    {
        var (root, k) = Kind<SkillHitBite>(asset, "Lunge", 1221, null, FinishOn.LogicFinish);
        k.m_AnimTime = 0.8f;
        k.m_AttackBulletId = 330051;
        k.m_AttackOffset = new Vector3(0.5f, 1, 0);
        k.m_AnimAttack = "Attack";
        k.m_AnimAttackTime = 1.5f;
        k.m_AnimHitted = "Behitted";
        k.m_BitPosition = new Vector3(0.9f, 0, 0);
        return root;
    }

    static GameObject ChaseHit(string asset)
    {
        var (root, k) = Kind<SkillChase>(asset, "Idle", 1220, null, FinishOn.LogicFinish);
        k.m_AnimReady = "Idle";
        k.m_ReadyTime = 0.3f;
        k.m_AnimRun = "Sprint";
        k.m_ChaseLastPosFrame = 3;
        k.m_RunSpeed = 6;
        k.m_RunTime = 2f;
        k.m_AngleSpeed = 240;
        k.m_AttackOffset = new Vector3(0.6f, 1, 0);
        k.m_AnimAttack = "Attack";
        k.m_AnimTime = 0.5f;
        k.m_AttackBulletId = 330057;
        return root;
    }

    /// <summary>
    /// RandomJump keeps its default values, so Root is enough and no typed component is needed.
    /// </summary>
    static GameObject Hop(string asset)
    {
        var root = Root(asset, "Lunge", 0, null, FinishOn.CastFinish);
        root.AddComponent<RandomJump>();
        return root;
    }

    static GameObject Summon(string asset)
    {
        var (root, k) = Kind<SkillShowRole1>(asset, "Twitch", 1226, new[] { 500754 }, FinishOn.CastFinish);
        k.m_RoleId = 20001;
        k.m_Number = 3;
        k.m_Camp = CampType.Zombie;
        return root;
    }

    /// <summary>
    /// Brings the same role as Summon, two instead of three, through a different component and with
    /// neither sound nor effect.
    /// </summary>
    static GameObject Burst(string asset)
    {
        var (root, k) = Kind<SkillShowRole>(asset, "Twitch", 0, null, FinishOn.CastFinish);
        k.m_RoleId = 20001;
        k.m_Number = 2;
        k.m_Camp = CampType.Zombie;
        return root;
    }

    /// <summary>
    /// The cast effect 500753 is a looping one, unlike the single bursts the other skills here
    /// name.
    /// </summary>
    static GameObject Enrage(string asset)
    {
        var root = Root(asset, "Twitch", 1226, new[] { 500753 }, FinishOn.CastFinish);
        root.AddComponent<SkillFireBuff>();
        return root;
    }

    static GameObject Hold(string asset)
    {
        var root = Root(asset, "Idle", 0, null, FinishOn.CastFinish);
        root.AddComponent<SkillSplit>();
        return root;
    }

    /// <summary>
    /// The wave is given by number only, so 100101 must stay a wave the game knows.
    /// </summary>
    static GameObject CallWave(string asset)
    {
        var root = Root(asset, "Twitch", 1226, null, FinishOn.CastFinish);
        root.AddComponent<SkillWave>().m_WaveId = 100101;
        return root;
    }

    static GameObject DashAt(string asset)
    {
        var (root, k) = Kind<Dash>(asset, "Charge", 1227, null, FinishOn.LogicFinish);
        // Speed 10 over a DashTime of 0.35 makes a dash of about 3.5 units.
        k.DashSpeed = 10;
        k.Delay = 0.6f;
        k.DashTime = 0.35f;
        k.FinishTime = 0.3f;
        k.LockTime = 0.4f;
        // A strip height of 1 puts the band at y -0.97, so this strip is meant to be held higher
        // than the 0.5 of the charge and beam ones.
        k.WarningObj = Strip(root.transform, "Strip", 1f, 1f);
        k.m_WarningRayMask = WallMask;
        // The bullet's time equals Delay, and LockTime 0.4 comes before both; a change to Delay
        // should be carried over here to keep them together.
        k.m_Bullets = new[] { Shot(330058, new Vector3(0.3f, 1, 0), 0.6f) };
        return root;
    }

    // ---- the projectiles ----

    /// <summary>A trigger sphere, with a drawn body when it has a size; walls stop the flying ones.</summary>
    static GameObject Bullet(string asset, float radius, Vector3 size, Color colour)
    {
        var root = new GameObject(asset);
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        // A zero size adds no model, leaving just the trigger. The size scales only the child, so
        // the hit radius stays as the table gives it.
        if (size != Vector3.Zero) Shape(root.transform, "Model", PrimitiveType.Sphere, colour, size);
        var kind = root.AddComponent<BulletFar>();
        kind.m_OnTheGround = false;
        // Height tells a flying body from a flat one: the glob is 0.25 high and breaks on walls,
        // the pool is 0.03 high and does not, and undrawn bullets with zero size do not either. A
        // new flying bullet must be drawn and higher than 0.1 to be stopped.
        kind.m_DestoryOnHitWall = size != Vector3.Zero && size.Y > 0.1f;
        return root;
    }
}
