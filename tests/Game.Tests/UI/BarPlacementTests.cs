using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.CameraRig;
using Ashveil.Tests.Actors;

namespace Ashveil.Tests.UI;

/// <summary>Where a role's overhead bar stands on screen as frames go by: over the head as the frame is drawn.</summary>
public class BarPlacementTests
{
    /// <summary>Moves its object a step every frame, in the behaviours' Update or in their LateUpdate.</summary>
    sealed class Walker : Behaviour
    {
        public Vector3 Step;
        public bool Late;
        protected override void Update() { if (!Late) transform.position += Step; }
        protected override void LateUpdate() { if (Late) transform.position += Step; }
    }

    sealed class Scene
    {
        public required RoleWorld W;
        public required Role Role;
        public required Transform Head;
        public required Camera Camera;
        public required HpUI Bar;

        public void AssertOverHead()
        {
            var s = Camera.WorldToScreenPoint(Head.position);
            var at = Bar.transform.position;
            Assert.Equal(s.X, at.X, 2);
            Assert.Equal(s.Y, at.Y, 2);
            Assert.Equal(0, at.Z, 3);
        }
    }

    // The fight's rig: a virtual camera behind the hero, shown through the real camera after the behaviours'
    // LateUpdate; the bars under a canvas that is placed and scaled away from the screen's origin.
    static Scene Build(RoleWorld w, bool followRole)
    {
        var role = w.Show(20001, CampType.Zombie, at: new Vector3(2, 0, 3));
        role.LockAi = true;
        var head = new GameObject("HeadPos").transform;
        head.SetParent(role.CachedTransform, false);
        head.localPosition = new Vector3(0, 2.1f, 0);

        var camGo = new GameObject("Camera");
        camGo.transform.position = new Vector3(0, 22, -18);
        camGo.transform.eulerAngles = new Vector3(50, 0, 0);
        var camera = camGo.AddComponent<Camera>();
        new GameObject("Rig").AddComponent<CameraController>().m_MainCamera = camera;
        if (followRole)
        {
            camGo.AddComponent<CameraBrain>();
            var v = new GameObject("Follow").AddComponent<VirtualCamera>();
            v.transform.eulerAngles = new Vector3(50, 0, 0);
            v.follow = role.CachedTransform;
            v.framing.cameraDistance = 25;
            v.framing.softZoneWidth = 0.1f;   // trails: the camera moves every frame the role does
            v.framing.damping = 0.3f;
        }

        var canvas = new GameObject("Bars", rect: true);
        canvas.transform.localPosition = new Vector3(-225, -487.5f, 0);
        canvas.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var go = new GameObject("Bar", rect: true);
        go.transform.SetParent(canvas.transform, false);
        var bar = go.AddComponent<HpUI>();
        bar.SetBindTransform(head, role.Id);
        return new Scene { W = w, Role = role, Head = head, Camera = camera, Bar = bar };
    }

    [Theory]
    [InlineData(false, false, false)]   // still role, still camera
    [InlineData(true, false, false)]    // the role walks in the behaviours' Update
    [InlineData(true, true, false)]     // the role is carried late in the frame, after the others' updates
    [InlineData(true, false, true)]     // the camera follows the walking role, moving after both
    [InlineData(true, true, true)]
    public void A_shown_bar_ends_every_frame_over_its_roles_head(bool walks, bool late, bool cameraFollows)
    {
        using var w = new RoleWorld();
        var s = Build(w, cameraFollows);
        if (walks)
        {
            var walker = s.Role.gameObject.AddComponent<Walker>();
            walker.Step = new Vector3(0.15f, 0, 0.1f);
            walker.Late = late;
        }
        var start = s.Bar.transform.position;
        var camStart = s.Camera.transform.position;
        for (int f = 0; f < 20; f++)
        {
            w.Frames(1);
            s.AssertOverHead();
        }
        Assert.Equal(walks, Vector3.Distance(start, s.Bar.transform.position) > 5);
        Assert.Equal(cameraFollows, Vector3.Distance(camStart, s.Camera.transform.position) > 0.5f);
    }

    [Fact]
    public void A_hidden_bar_stays_put_and_is_over_the_head_the_moment_it_shows_again()
    {
        using var w = new RoleWorld();
        var s = Build(w, followRole: false);
        w.Frames(1);
        s.AssertOverHead();

        s.Bar.gameObject.SetActive(false);
        var left = s.Bar.transform.localPosition;
        s.Role.CachedTransform.position += new Vector3(3, 0, 2);
        w.Frames(3);
        Assert.Equal(left, s.Bar.transform.localPosition);

        s.Camera.transform.position += new Vector3(0, 0, -4);
        s.Bar.gameObject.SetActive(true);
        s.AssertOverHead();

        // A head that goes with its role leaves the bar where it last stood, and the frames go on.
        w.Frames(1);
        var stood = s.Bar.transform.localPosition;
        EngineObject.Destroy(s.Head.gameObject);
        w.Frames(3);
        Assert.Equal(stood, s.Bar.transform.localPosition);
    }
}
