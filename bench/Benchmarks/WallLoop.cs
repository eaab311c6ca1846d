/*
 * Runs the pass bench's fight headless for a set time and measures how deep the hero and the
 * zombies reach into the yard's walls. Run first reads the walls' bounds into the static fields
 * that Into compares against, so no depth means anything before that scan. Hooks on the fixed step
 * then sample positions on both sides of physics, which tells a push by the solver from a move
 * made by game code. The frame loop samples again after each frame, keeps the worst values and
 * prints notable events, with caps so that a long run stays readable.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Benchmarks;

/// <summary>
/// The bench wave's crowd pressing a hero that is not held, for minutes of game time: `wall-loop ZOMBIES SECONDS
/// SEED [X Z]` sets the fight up as the pass bench does, reseeds, optionally puts the hero at (X, Z), then runs and
/// prints the hero's path and how far any body got into or past the yard's walls, and each hold of the hero by a biter
/// (where it was put and who holds it) and its let-go. `WALL_HEAVY=1` makes the hero as heavy as the window bench holds it.
/// </summary>
static class WallLoop
{
    // The yard's inner faces (walls 1 m thick round x = ±15.5, z = -14 and 35.5) and the ground's edge.
    static readonly int s_DbgFrom = int.TryParse(Environment.GetEnvironmentVariable("WALL_DEBUG_FROM"), out var a) ? a : -1;
    /// <summary>
    /// The traced frames run from s_DbgFrom up to but not including s_DbgTo; with both left at -1
    /// the range is empty and no tracked zombie is printed.
    /// </summary>
    static readonly int s_DbgTo = int.TryParse(Environment.GetEnvironmentVariable("WALL_DEBUG_TO"), out var b) ? b : -1;
    static float s_X0, s_X1, s_Z0, s_Z1;   // the yard's inner faces, read from its walls once it is placed
    static Ashveil.Engine.Physics.Bounds s_Ground;

    public static void Run(int zombies, int seconds, int seed, string[] rest)
    {
        // Set-up has to come first: the hero, the crowd and the wall colliders read below are
        // taken from the fight it builds.
        var bench = new PassBenchmarks { Zombies = zombies };
        bench.Setup();
        // Seeding after set-up means the seed steers the engine's draws during the run, not those
        // already made while building the fight.
        Ashveil.Engine.Core.Random.InitState(seed);
        var hero = bench.Hero;
        float r = hero.m_Collider is Ashveil.Engine.Physics.CapsuleCollider cap ? cap.radius : 0.5f;
        Console.WriteLine($"hero at {hero.CachedTransform.position}, radius {r}, mass {hero.m_Rigidbody?.mass}; crowd {bench.CrowdNow()}");
        foreach (var c in Ashveil.Engine.Scene.EngineObject.FindObjectsOfType<Ashveil.Engine.Physics.Collider>())
        {
            // Triggers, disabled colliders and anything on a rigidbody are passed over, which
            // leaves the fixed scenery.
            if (c.isTrigger || c.attachedRigidbody != null || !c.enabled) continue;
            if (Environment.GetEnvironmentVariable("WALL_LIST") == "1") Console.WriteLine($"  static {c.name} layer {c.gameObject.layer}: {c.bounds.min} .. {c.bounds.max}");
            var bb = c.bounds;
            switch (c.name)
            {
                // The inner face is the side towards the yard, so a wall at the low end gives its
                // max and one at the high end its min. A wall 1 m thick round x = -15.5 spans -16
                // to -15, and -15 is kept.
                case "WallFront": s_X0 = bb.max.X; break;
                case "WallBack": s_X1 = bb.min.X; break;
                case "WallL": s_Z0 = bb.max.Z; break;
                case "WallR": s_Z1 = bb.min.Z; break;
                case "Ground": s_Ground = bb; break;
            }
        }
        Console.WriteLine($"yard inside x {s_X0} .. {s_X1}, z {s_Z0} .. {s_Z1}; ground {s_Ground.min} .. {s_Ground.max}");
        // Both coordinates are needed; a single extra argument is ignored and the hero stays where
        // set-up left it. The height is kept as it was.
        if (rest.Length >= 2)
        {
            var at = new Vector3(float.Parse(rest[0]), hero.CachedTransform.position.Y, float.Parse(rest[1]));
            hero.CachedTransform.position = at;
            // The transform was written directly, so physics is told of the jump before the next
            // step.
            Ashveil.Engine.Physics.Physics.Teleported(hero.CachedTransform);
            Console.WriteLine($"hero put at {at}");
        }
        // As the window bench holds its hero: as heavy as the game makes a role it pins in place.
        if (Environment.GetEnvironmentVariable("WALL_HEAVY") == "1" && hero.m_Rigidbody is { } heavy) heavy.mass = 10000;
        int frames = seconds * 60;
        // Negative infinity lets the first sample replace it even when that is a clearance, which
        // Into gives as a negative number.
        float worstHero = float.NegativeInfinity, worstCrowd = float.NegativeInfinity;
        // heroOutFrame stays -1 for a hero that was never out, and otherwise keeps the first such
        // frame.
        int heroOutFrame = -1, crowdOutFrames = 0;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        var crossed = new HashSet<int>();
        float heroBefore = 0;
        int track = int.TryParse(Environment.GetEnvironmentVariable("WALL_TRACK"), out var tk) ? tk : -1;
        // Set before each bench.Frame() so that the fixed-step hooks can label their lines with
        // the frame they run in.
        int frameNow = 0;
        // Looked up afresh on each call because the crowd changes; null when no zombie in it has
        // the tracked id.
        Role? Tracked() { foreach (var z in bench.Crowd) if (z.Id == track) return z; return null; }
        EngineLoop.AddFixedSystem(99, "WallLoop.Before", _ =>
        {
            heroBefore = Into(hero.CachedTransform.position, r);
            if (frameNow >= s_DbgFrom && frameNow < s_DbgTo && Tracked() is { } z) Console.WriteLine($"  frame {frameNow} step: tracked {z.CachedTransform.position} before physics");
        });
        // Positions before the step, by entity id, with the hero under -1. A zombie that has no
        // entry yet is left out of the comparison in Look.
        var beforeZ = new Dictionary<int, Vector3>();
        float worstStep = float.NegativeInfinity; int stepEvents = 0;
        EngineLoop.AddFixedSystem(98, "WallLoop.BeforeZ", _ => { foreach (var z in bench.Crowd) beforeZ[z.Id] = z.CachedTransform.position; beforeZ[-1] = hero.CachedTransform.position; });
        EngineLoop.AddFixedSystem(102, "WallLoop.AfterZ", _ =>
        {
            void Look(Role z, int id, float rad)
            {
                var q = z.CachedTransform.position;
                float after = Into(q, rad);
                // Taken before the early return below, so the worst depth also covers bodies with
                // no earlier position to compare.
                if (after > worstStep) worstStep = after;
                if (after <= 0.03f || !beforeZ.TryGetValue(id, out var bp)) return;
                float before = Into(bp, rad);
                // Only a step that adds more than 1 cm counts, so a body already resting in a wall
                // is not blamed on it: 0.020 to 0.050 m is printed, 0.045 to 0.050 m is not.
                // Printing ends after 40 lines.
                if (after > before + 0.01f && stepEvents++ < 40)
                    Console.WriteLine($"  frame {frameNow}: the step moved {(id < 0 ? "the hero" : $"zombie {id} ({z.name})")} {bp} -> {q}, {before:F3} -> {after:F3} m into a wall");
            }
            foreach (var z in bench.Crowd) Look(z, z.Id, Radius(z));
            Look(hero, -1, r);
        });
        EngineLoop.AddFixedSystem(101, "WallLoop.After2", _ =>
        {
            if (frameNow >= s_DbgFrom && frameNow < s_DbgTo && Tracked() is { } z) Console.WriteLine($"  frame {frameNow} step: tracked {z.CachedTransform.position} after physics");
        });
        EngineLoop.AddFixedSystem(101, "WallLoop.After", _ =>
        {
            float a = Into(hero.CachedTransform.position, r);
            // Any s_DbgFrom of 0 or more turns this line on for the whole run; the frame range
            // does not limit it.
            if (a > 0.03f && s_DbgFrom >= 0) Console.WriteLine($"  step: hero {heroBefore:F3} into a wall before physics, {a:F3} after, at {hero.CachedTransform.position}");
        });
        // Each zombie's place at the end of the frame before, used to show where a crossing
        // started from.
        var last = new Dictionary<int, Vector3>();
        int heroEvents = 0;
        float heroPrev = 0f; var heroPrevPos = hero.CachedTransform.position;
        bool stopped = false;
        var heroState = hero.CurStateType;
        for (int f = 0; f < frames; f++)
        {
            frameNow = f;
            bench.Frame();
            // Only changes into or out of Caught are printed, but heroState below follows every
            // change, so the state named as the old one is the previous frame's.
            if (hero.CurStateType != heroState && (hero.CurStateType == RoleStateType.Caught || heroState == RoleStateType.Caught))
            {
                // A biter's hold puts the hero in front of it by code, its body off until it is let go.
                string biters = "";
                foreach (var z in bench.Crowd)
                    if (z.CurStateType == RoleStateType.Skill && z.PriorTarget) biters += $" {z.name} at {z.CachedTransform.position} facing {z.FaceAngle:F0}";
                Console.WriteLine($"frame {f} ({f / 60f:F1} s): hero {heroState} -> {hero.CurStateType} at {hero.CachedTransform.position} (into walls {Into(hero.CachedTransform.position, r):F3}), collider {hero.m_Collider?.enabled};{biters}");
            }
            heroState = hero.CurStateType;
            if (f >= s_DbgFrom && f < s_DbgTo && Tracked() is { } tz) Console.WriteLine($"  frame {f} end: tracked {tz.CachedTransform.position}");
            // The flag limits the report to the first time the clock stands still; the loop runs
            // on to its full frame count.
            if (Time.timeScale == 0 && !stopped)
            {
                stopped = true;
                var forms = Game.UI?.GetAllLoadedUIForms().Select(x => x.name) ?? Array.Empty<string>();
                Console.WriteLine($"frame {f} ({f / 60f:F1} s): time stopped; hero at {hero.CachedTransform.position}, dead {hero.m_Death}, hp {hero.RoleData?.Hp}; procedure {Game.Procedure?.CurrentProcedure?.GetType().Name}; forms {string.Join(", ", forms)}; crowd {bench.CrowdNow()}");
            }
            var p = hero.CachedTransform.position;
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            float d = Into(p, r);
            // Reports a fresh push, not a lasting overlap: the hero must be over 5 cm deep and
            // over 2 cm deeper than a frame ago. Going from 0.04 to 0.07 m prints, from 0.06 to
            // 0.07 m does not.
            if (d > 0.05f && d > heroPrev + 0.02f && heroEvents < 40)
            {
                heroEvents++;
                Console.WriteLine($"frame {f} ({f / 60f:F1} s): hero {heroPrevPos} -> {p}: {d:F3} m into a wall (was {heroPrev:F3})");
            }
            heroPrev = d; heroPrevPos = p;
            if (d > worstHero) worstHero = d;
            // Being off the ground is checked apart from wall depth: past an edge of the ground's
            // bounds, or more than half a metre below zero height.
            bool off = p.X < s_Ground.min.X || p.X > s_Ground.max.X || p.Z < s_Ground.min.Z || p.Z > s_Ground.max.Z || p.Y < -0.5f;
            if ((d > 0.02f || off) && heroOutFrame < 0)
            {
                heroOutFrame = f;
                Console.WriteLine($"frame {f} ({f / 60f:F1} s): the hero at {p} is {d:F3} m into a wall{(off ? ", off the ground" : "")}");
            }
            bool any = false;
            foreach (var z in bench.Crowd)
            {
                var zp = z.CachedTransform.position;
                float rz = Radius(z);
                float dz = Into(zp, rz);
                // Into adds the radius, so a depth greater than the radius means the centre itself
                // has passed the face: radius 0.4 and depth 0.55 put it 0.15 m past. The set lets
                // each zombie be reported once.
                if (dz > rz && crossed.Add(z.Id) && crossed.Count <= 30)
                    Console.WriteLine($"frame {f} ({f / 60f:F1} s): zombie {z.Id} {(last.TryGetValue(z.Id, out var lp) ? lp : zp)} -> {zp}: its centre {dz - rz:F3} m past a wall's inner face");
                last[z.Id] = zp;
                if (dz > worstCrowd) worstCrowd = dz;
                if (dz > 0.05f) any = true;
            }
            // Counts frames with at least one zombie that deep, however many there were.
            if (any) crowdOutFrames++;
            // A summary each 600 frames, which is 10 s of game time, and one on the last frame.
            if (f % 600 == 0 || f == frames - 1)
                Console.WriteLine($"t {f / 60f,6:F1} s: hero {p} (into walls {d:F3}), box {min} .. {max}, crowd {bench.CrowdNow()}, worst hero {worstHero:F3}, worst zombie {worstCrowd:F3}, frames with a zombie > 5 cm in {crowdOutFrames}, time scale {Time.timeScale}");
            if (f % 600 == 0) bench.Crowd.Count.ToString();
        }
        Console.WriteLine($"done: {zombies} zombies, {seconds} s, seed {seed}: hero box {min} .. {max}, deepest into a wall: hero {worstHero:F3} m, zombies {worstCrowd:F3} m; hero out at frame {heroOutFrame}; deepest right after a physics step {worstStep:F3} m");
    }

    static float Radius(Role z) => z.m_Collider is Ashveil.Engine.Physics.CapsuleCollider c ? c.radius : 0.4f;

    /// <summary>How far a round body at <paramref name="p"/> reaches past the yard's inner faces (negative: its clearance).</summary>
    static float Into(Vector3 p, float r)
    {
        // Each term is the depth past one face, negative while clear of it, and the largest wins.
        // With s_X1 = 15 and r = 0.5, x = 14.8 gives 0.3 and x = 10 gives -4.5. Height plays no
        // part, and the depth goes on growing beyond a wall's far side.
        float d = p.X + r - s_X1;
        d = MathF.Max(d, s_X0 - (p.X - r));
        d = MathF.Max(d, p.Z + r - s_Z1);
        d = MathF.Max(d, s_Z0 - (p.Z - r));
        return d;
    }
}
