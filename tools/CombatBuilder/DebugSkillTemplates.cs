/*
 * Builds the template for skill entity 79001: a root whose cast plays no animation or effect and
 * ends with the cast, plus a yellow cylinder flattened to a disc. SkillLogicDebug on the root
 * holds that disc as its DebugCircle.
 */
using Ashveil.Engine;

namespace Ashveil.CombatBuilder;

/// <summary>The aim-marker skill: each use leaves a small ring where the skill was aimed.</summary>
static class DebugSkillTemplates
{
    public const int AimMarkerEntity = 79001;

    public static (string Name, GameObject Root) AimMarker()
    {
        string name = $"Skill_{AimMarkerEntity}";
        var root = new GameObject(name);
        var p = root.AddComponent<SkillParameter>();
        p.Cast = new SkillParameter.StSkillParameter { anim = "", effect = System.Array.Empty<int>() };
        p.EndOn = FinishOn.CastFinish;
        var ring = new GameObject("DebugCircle");
        ring.transform.SetParent(root.transform, false);
        ring.transform.localScale = new System.Numerics.Vector3(0.6f, 0.02f, 0.6f);
        ring.AddComponent<MeshFilter>().primitive = Mesh.GetPrimitive(PrimitiveType.Cylinder).name;
        var r = ring.AddComponent<MeshRenderer>();
        r.color = new Color(1f, 0.85f, 0.2f, 1f);
        r.sharedMaterials = System.Array.Empty<Material?>();
        // The ring is stored inactive, so a copy of the template draws no marker until something
        // activates it.
        ring.SetActive(false);
        root.AddComponent<SkillLogicDebug>().DebugCircle = ring;
        return (name, root);
    }
}
