using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Engine.UI;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>
/// The road's edges played from the launch scene: from anywhere a hero can stand the camera sees ground, the
/// world's edge never shows, and what lies past the ground's end takes the hour's fog.
/// </summary>
public class RoadEdgeScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);
    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    void Tap(string name)
    {
        new PointerSimulator().Tap(name);
        m_Rig.Host.Step(2);
    }

    void EnterRoad(string piece)
    {
        m_Rig.EnterRoadFromMenu(piece);
        Tap("DebugOpener");
        Tap("DebugDebugAddProtectBuff");
    }

    /// <summary>The tops of the flat drawn slabs at ground level (ground, verges, street, water) of the loaded pieces, as boxes in x and z.</summary>
    static List<(Vector2 Min, Vector2 Max)> GroundSlabs()
    {
        var slabs = new List<(Vector2, Vector2)>();
        var renderers = new List<MeshRenderer>();
        foreach (var piece in Road.Pieces.Values)
        {
            renderers.Clear();
            piece.gameObject.GetComponentsInChildren(false, renderers);
            foreach (var r in renderers)
            {
                if (!r.enabled || r.mesh is not { } mesh) continue;
                var b = mesh.bounds;
                Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                    var w = r.transform.TransformPoint(corner);
                    lo = Vector3.Min(lo, w);
                    hi = Vector3.Max(hi, w);
                }
                // Water lies below the bank: what the camera meets there is drawn all the same.
                if (hi.Y > 0.05f || hi.Y < -3f || hi.X - lo.X < 2f || hi.Z - lo.Z < 2f) continue;
                slabs.Add((new Vector2(lo.X, lo.Z), new Vector2(hi.X, hi.Z)));
            }
        }
        return slabs;
    }

    /// <summary>Viewport points (of an 11 × 11 grid) whose ray meets the ground's level outside every drawn slab: where the background shows.</summary>
    static List<string> Voids()
    {
        var camera = CameraController.Instance!.m_MainCamera!;
        var slabs = GroundSlabs();
        var voids = new List<string>();
        for (int i = 0; i <= 10; i++)
            for (int j = 0; j <= 10; j++)
            {
                var ray = camera.ViewportPointToRay(new Vector3(i / 10f, j / 10f, 0));
                if (ray.direction.Y >= -1e-3f) { voids.Add($"({i / 10f:0.0},{j / 10f:0.0}) above the horizon"); continue; }
                float t = -ray.origin.Y / ray.direction.Y;
                var at = ray.origin + ray.direction * t;
                var p = new Vector2(at.X, at.Z);
                bool drawn = false;
                foreach (var (lo, hi) in slabs)
                    if (p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y) { drawn = true; break; }
                if (!drawn) voids.Add($"({i / 10f:0.0},{j / 10f:0.0}) at {at.X:0.0},{at.Z:0.0}");
            }
        return voids;
    }

    /// <summary>
    /// The hero stood along the east and the west fence, in the corners by the first piece's south wall, on the
    /// river's bank and at the far end of the riverside road: the camera, settled on him, sees ground (or water) in every part of the picture.
    /// </summary>
    [Trait("Scenario", "RoadEdge")]
    [Theory]
    [InlineData("201001", new[] { 29.1f, -29.1f }, new[] { 0.6f, 40f, 63f, 150f, 200f, 300f })]
    [InlineData("201006", new[] { 29.1f, -29.1f, 0f }, new[] { 131.3f })]
    [InlineData("203002", new[] { 29.1f, -29.1f, 0f }, new[] { 159.4f })]
    public void From_anywhere_along_the_fences_the_camera_sees_ground(string piece, float[] xs, float[] zs)
    {
        EnterRoad(piece);
        float baseZ = Road.CurMgr!.min;
        var failures = new List<string>();
        foreach (float x in xs)
            foreach (float z in zs)
            {
                var spot = new Vector3(x, 0, baseZ + z);
                Hero.CachedTransform.position = spot;
                Physics.Teleported(Hero.CachedTransform);
                m_Rig.Host.Step(120);
                var voids = Voids();
                if (voids.Count > 0) failures.Add($"from {spot} (hero at {Hero.CachedTransform.position}): {voids.Count} rays past the ground, e.g. {string.Join("; ", voids.Take(3))}");
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The riverside road ends with its second piece: walking on north there, and rolling on at the debug menu's faster
    /// walk, the hero is held at the road's end, on its ground, where before he walked off it and fell out of the world.
    /// </summary>
    [Trait("Scenario", "RoadEdge")]
    [Fact]
    public void At_the_far_end_of_a_road_the_hero_is_held_on_its_ground()
    {
        EnterRoad("203002");
        var last = Road.CurMgr!;
        Assert.Equal(203002, last.id);
        Hero.CachedTransform.position = new Vector3(0, 0, last.max - 6f);
        Physics.Teleported(Hero.CachedTransform);
        m_Rig.Host.Step(5);
        Tap("DebugDebugAddSpeed");
        Tap("DebugOpener");
        try
        {
            InputFeed.SetKey(KeyCode.W, true);
            for (int i = 0; i < 4; i++)
            {
                m_Rig.Host.Step(40);
                InputFeed.SetKey(KeyCode.Space, true);
                m_Rig.Host.Step(1);
                InputFeed.SetKey(KeyCode.Space, false);
                m_Rig.Host.Step(40);
            }
        }
        finally { InputFeed.SetKey(KeyCode.W, false); }
        m_Rig.Host.Step(30);
        var at = Hero.CachedTransform.position;
        Assert.True(at.Z > last.max - 2f && at.Z < last.max, $"the hero is at {at}, the road ends at {last.max}");
        Assert.True(Hero.OnTheGround && MathF.Abs(at.Y) < 0.05f, $"the hero left the ground at {at}");
        Assert.False(m_Rig.LoggedContaining("fell out of the world"), m_Rig.AllLogs);
    }

    /// <summary>By day, at dusk and at night the picture's background is the fog's colour of the hour, as the fogged far ground is.</summary>
    [Trait("Scenario", "RoadEdge")]
    [Fact]
    public void The_background_takes_the_fog_of_the_hour()
    {
        EnterRoad("201001");
        var camera = CameraController.Instance!.m_MainCamera!;
        void Same(string hour, string fog)
        {
            Assert.True(EnvData.TryHex(fog, out var want));
            var bg = camera.backgroundColor;
            var f = RenderSettings.fogColor;
            Assert.True(Close(f, want), $"{hour}: fog {f}, the row's {want}");
            Assert.True(Close(bg, want), $"{hour}: background {bg}, fog {want}");
        }
        Same("day", "C4D3DBFF");
        void Clock()
        {
            if (GameObject.Find("DebugChangeGlobalTime") is not { activeInHierarchy: true }) Tap("DebugOpener");
            Tap("DebugChangeGlobalTime");
            m_Rig.Host.StepSeconds(EnvController.BlendSeconds + 0.5f);
        }
        Clock();
        Assert.True(GlobalTime.Instance.InDusk());
        Same("dusk", "C98A62FF");
        Clock();
        Assert.True(GlobalTime.Instance.InNight());
        Same("night", "0B0E16FF");
    }

    static bool Close(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f;
}
