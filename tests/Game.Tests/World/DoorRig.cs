using Ashveil.Engine;

namespace Ashveil.Tests.World;

/// <summary>A door with an animator: it stands in "Shut"; "Open" slides its "Leaf" child from x 0 to 1 in half a second.</summary>
static class DoorRig
{
    public static Animator Make(string name = "Door")
    {
        var ctl = new AnimatorController(name);
        var layer = ctl.AddLayer("Base");
        layer.defaultState = "Shut";
        layer.AddState("Shut", new AnimationClip("Shut") { length = 1f, wrapMode = WrapMode.Loop });
        var open = new AnimationClip("Open") { length = 0.5f, wrapMode = WrapMode.ClampForever };
        open.SetCurve("Leaf", "localPosition.x", new AnimationCurve(CurveInterpolation.Linear, new Keyframe(0, 0), new Keyframe(0.5f, 1)));
        layer.AddState("Open", open);
        var door = new GameObject(name);
        new GameObject("Leaf").transform.SetParent(door.transform, false);
        var animator = door.AddComponent<Animator>();
        animator.runtimeAnimatorController = ctl;
        return animator;
    }

    public static float Leaf(Animator door) => door.transform.Find("Leaf")!.localPosition.X;
}
