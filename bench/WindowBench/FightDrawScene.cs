/*
 * Builds a fixed, animated fight scene for measuring drawing, and holds the two behaviours that
 * keep it moving. Build runs once and lays out camera, light, ground, rigs, bullets and emitters;
 * from then on CircleWalker and FlyingBullet move their own objects in Update. All random values
 * come from one seeded generator, so the order of the draws is part of what makes the scene
 * repeatable. Each walker is handed the camera and the bar made for it, and projects its head
 * through the one to place the other.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.WindowBench;

/// <summary>Flies straight across the arena and comes back in from the far side, leaving its trail.</summary>
public sealed class FlyingBullet : Behaviour
{
    public Vector3 velocity;
    /// <summary>
    /// Half the side of the square arena, centred on the world's origin.
    /// </summary>
    public float half = 20f;

    protected override void Update()
    {
        var t = transform;
        var p = t.position + velocity * Time.deltaTime;
        // Leaving on either axis mirrors both, so the bullet comes back at the opposite point with
        // its velocity unchanged. With half = 20, (20.3, 5) becomes (-19.6, -4.9); the 0.98 puts
        // it just inside the edge, so it is not sent back again at once.
        if (MathF.Abs(p.X) > half || MathF.Abs(p.Z) > half)
        {
            p = new Vector3(-Math.Clamp(p.X, -half, half) * 0.98f, p.Y, -Math.Clamp(p.Z, -half, half) * 0.98f);
            t.position = p;
            // Without this the trail would draw a streak right across the arena, from the point of
            // exit to the point of entry.
            GetComponent<TrailRenderer>()?.Clear();
            return;
        }
        t.position = p;
    }
}

/// <summary>Walks a rig round a circle, and keeps its overhead bar over its head on the HUD.</summary>
public sealed class CircleWalker : Behaviour
{
    public Vector3 centre;
    /// <summary>
    /// Phase is in radians and speed in radians a second, so 0.4 takes about 15.7 s for a lap.
    /// </summary>
    public float radius = 2f, speed = 0.4f, phase;
    public RectTransform? bar;
    public Image? fill;
    public Camera? view;

    protected override void Update()
    {
        // At phase 0 the rig stands one radius along +X from the centre and faces +Z, a yaw of 0.
        phase += speed * Time.deltaTime;
        var t = transform;
        t.position = centre + new Vector3(MathF.Cos(phase), 0, MathF.Sin(phase)) * radius;
        // Facing along the walk: the direction (−sin, cos) as a yaw.
        t.rotation = Rotation.Euler(0, MathF.Atan2(-MathF.Sin(phase), MathF.Cos(phase)) * Mathf.Rad2Deg, 0);
        // The bar and the camera are optional; without either one the rig just walks.
        if (bar == null || view == null) return;
        var s = view.WorldToScreenPoint(t.position + new Vector3(0, 2.1f, 0));
        // Screen coordinates can serve as the offset because Bar anchors each bar to the HUD's
        // lower-left corner.
        bar.anchoredPosition = new Vector2(s.X, s.Y);
        // Swings between empty and full three times a lap, so the fill changes as the rig walks.
        if (fill != null) fill.fillAmount = 0.5f + 0.5f * MathF.Sin(phase * 3f);
    }
}

/// <summary>
/// The fight at drawing scale: 100 animated humanoid rigs of about 15 boxes walking on an arena, 300 bullets with
/// trails crossing it, 500 particles from five emitters, a HUD with a bar over each rig, one directional light
/// and an overhead camera. The same seed gives the same scene every run.
/// </summary>
public static class FightDrawScene
{
    public static void Build(int rigs = 100, int bullets = 300, int particles = 500)
    {
        var rng = new System.Random(4321);
        // Each call advances the shared generator, so adding, removing or reordering a call
        // changes the values drawn after it.
        float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 120f;
        cam.backgroundColor = new Color(0.55f, 0.62f, 0.68f, 1f);
        camGo.transform.position = new Vector3(0, 26, -24);
        // Pitched down by 52 degrees from 26 m up, the view's middle meets the ground about 20 m
        // ahead, near z = -3.7.
        camGo.transform.rotation = Rotation.Euler(52, 0, 0);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(55, 30, 0);
        sun.shadowStrength = 0.8f;
        RenderSettings.fog = true;
        // The fog takes the background's colour so that distant ground fades into it without a
        // visible edge.
        RenderSettings.fogColor = cam.backgroundColor;
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 90f;

        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, new Color(0.45f, 0.55f, 0.35f, 1f), "Ground");
        ground.transform.localScale = new Vector3(60, 0.2f, 60);
        // Lowered by half its thickness so that its top lies at height 0, where the rigs stand.
        ground.transform.position = new Vector3(0, -0.1f, 0);

        var hud = new GameObject("Hud", rect: true);
        hud.AddComponent<Canvas>();

        var controller = HumanoidClips.CreateController();
        // The smallest square grid that holds all the rigs: 100 gives 10 a side, 50 gives 8 with
        // places left over.
        int side = (int)MathF.Ceiling(MathF.Sqrt(rigs));
        for (int i = 0; i < rigs; i++)
        {
            var go = new GameObject("Zombie" + i);
            // Centres the grid on the origin: with 10 a side the first column is at (0 - 5 + 0.5)
            // * 3.2 = -14.4 and the last at 14.4.
            var centre = new Vector3((i % side - side / 2f + 0.5f) * 3.2f, 0, (i / side - side / 2f + 0.5f) * 3.2f);
            go.transform.position = centre;
            HumanoidRig.Build(go.transform, HumanoidLook.Zombie);
            var an = go.AddComponent<Animator>();
            an.runtimeAnimatorController = controller;
            // A random start in the clip keeps the rigs from walking in step.
            an.Play("Walk", 0, Range(0, 1));
            var walker = go.AddComponent<CircleWalker>();
            walker.centre = centre;
            // Neighbouring centres are 3.2 m apart, so circles of at most 1 m never meet.
            walker.radius = Range(0.3f, 1f);
            walker.phase = Range(0, 6.28f);
            walker.view = cam;
            (walker.bar, walker.fill) = Bar(hud.transform, i);
        }

        // One material and one mesh serve all the bullets.
        var bulletMaterial = new Material(new Color(1f, 0.85f, 0.4f, 1f)) { unlit = true };
        // A bullet is a short box along its flight, the low-poly look's shape for it.
        var box = Mesh.GetPrimitive(PrimitiveType.Cube);
        for (int i = 0; i < bullets; i++)
        {
            var go = new GameObject("Bullet" + i);
            // The same 20 m as FlyingBullet's default half, so no bullet starts outside its arena.
            go.transform.position = new Vector3(Range(-20, 20), 1.2f, Range(-20, 20));
            go.transform.localScale = new Vector3(0.08f, 0.08f, 0.35f);
            go.AddComponent<MeshFilter>().sharedMesh = box;
            go.AddComponent<MeshRenderer>().sharedMaterial = bulletMaterial;
            var trail = go.AddComponent<TrailRenderer>();
            // At 18 m/s a quarter of a second leaves a trail about 4.5 m long.
            trail.time = 0.25f;
            trail.startWidth = 0.12f;
            trail.startColor = new Color(1f, 0.9f, 0.5f, 0.9f);
            trail.endColor = new Color(1f, 0.5f, 0.2f, 0f);
            trail.minVertexDistance = 0.3f;
            float a = Range(0, 360f);
            go.transform.rotation = Rotation.Euler(0, a, 0);
            // Read after the rotation is set, so that the flight follows the box's long Z axis.
            go.AddComponent<FlyingBullet>().velocity = go.transform.forward * 18f;
        }

        const int emitters = 5;
        for (int i = 0; i < emitters; i++)
        {
            var go = new GameObject("Sparks" + i);
            go.transform.position = new Vector3(Range(-12, 12), 0.5f, Range(-12, 12));
            // Turns the emitter's forward axis straight up.
            go.transform.rotation = Rotation.Euler(-90, 0, 0);
            var ps = go.AddComponent<ParticleSystem>();
            ps.startLifetime = 1f;
            // Live particles settle at rate × lifetime.
            ps.rateOverTime = particles / (float)emitters;
            // Room for the settled number and 20 more: 500 particles over 5 emitters give 100 live
            // each and a cap of 120.
            ps.maxParticles = particles / emitters + 20;
            ps.startSpeed = 3f;
            ps.startSize = 0.25f;
            ps.coneAngle = 35f;
            ps.gravityModifier = 0.3f;
            ps.startColor = new Color(1f, 0.6f, 0.2f, 1f);
            ps.endColor = new Color(0.6f, 0.1f, 0.05f, 0f);
        }
    }

    static (RectTransform bar, Image fill) Bar(Transform hud, int i)
    {
        var back = new GameObject("Bar" + i, rect: true);
        back.transform.SetParent(hud, false);
        var rt = (RectTransform)back.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(40, 6);
        back.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        var fillGo = new GameObject("Fill", rect: true);
        fillGo.transform.SetParent(back.transform, false);
        var frt = (RectTransform)fillGo.transform;
        // Anchors at opposite corners with no extra size make the fill cover its parent exactly.
        frt.anchorMin = Vector2.Zero;
        frt.anchorMax = Vector2.One;
        frt.sizeDelta = Vector2.Zero;
        var fill = fillGo.AddComponent<Image>();
        fill.color = new Color(0.85f, 0.15f, 0.1f, 1f);
        // fillAmount, which CircleWalker changes, cuts the image only in the Filled type.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        return (rt, fill);
    }
}
