using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The camp's plane "Camp_Node/Plane" parked over the pad, its model under "Model" for the landing and take-off
/// of <see cref="CampPlaneAnimations"/>, and its four sounds, each on an object of its own riding with the model:
/// lift-off, far, approach and idle.
/// </summary>
public static class CampFlight
{
    /// <summary>Heard from the camera above the pad at full strength, and still from the far end of the approach.</summary>
    const float SoundNear = 20f, SoundFar = 160f;

    public static void Build(Transform parent)
    {
        // The hero steps out in front of the parked plane, on the camera side.
        var plane = Node("Plane", parent, CampScene.Landing + new Vector3(1, 0, 3.5f));
        var modelObject = Node(CampPlaneAnimations.ModelPath, plane.transform, Vector3.Zero);
        var model = modelObject.transform;
        Shape("Body", model, PrimitiveType.Cube, new Vector3(0, 0.8f, 0), new Vector3(1.4f, 1.2f, 5f), Hex("#B0B4B8FF"));
        Shape("Wing", model, PrimitiveType.Cube, new Vector3(0, 1.1f, 0.3f), new Vector3(8f, 0.15f, 1.3f), Hex("#9AA0A6FF"));
        Shape("Tail", model, PrimitiveType.Cube, new Vector3(0, 1.6f, -2.2f), new Vector3(0.15f, 1.2f, 0.9f), Hex("#9AA0A6FF"));
        // The hero walks under the wings and through the body: the whole plane hides while it stands between the
        // camera and him. Its boxes reach down to the ground and sit on a layer walls, aims and shots do not ask about.
        modelObject.tag = CameraController.RoofTag;
        Box(modelObject, new Vector3(1.4f, 2.2f, 5f), new Vector3(0, 1.1f, 0), true);
        Box(modelObject, new Vector3(8f, 1.18f, 1.3f), new Vector3(0, 0.59f, 0.3f), true);
        var animator = plane.AddComponent<Animator>();
        animator.controllerPath = CampPlaneAnimations.Controller;
        var camp = plane.AddComponent<CampPlane>();
        camp.Anim = animator;
        camp.Audio1 = Sound("Audio_LiftOff", model, "Plane_LiftOff");
        camp.Audio2 = Sound("Audio_Far", model, "Plane_Far");
        camp.Audio3 = Sound("Audio_Approach", model, "Plane_Approach");
        camp.Audio4 = Sound("Audio_Idle", model, "Plane_Idle");
    }

    static AudioSource Sound(string name, Transform model, string clip)
    {
        var source = Node(name, model, new Vector3(0, 1f, 0)).AddComponent<AudioSource>();
        source.clip = ElementTemplates.Sound(clip);
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = SoundNear;
        source.maxDistance = SoundFar;
        return source;
    }
}
