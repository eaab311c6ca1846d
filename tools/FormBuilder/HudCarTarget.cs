/*
 * Adds a hidden cross of two red bars to the HUD's "Normal" node and puts a CarTarget component
 * with its two position limits on it, for a ride to open later.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>The ride's on-screen aim marker under "Normal": a red cross, off until a ride opens it.</summary>
public static class HudCarTarget
{
    static readonly Color Red = new(0.88f, 0.13f, 0.13f, 0.85f);

    public static void Build(UINode root)
    {
        // The lookup is taken as found, so "Normal" has to be built under the root before this
        // runs.
        var normal = UINode.Wrap(root.rect.Find("Normal")!.gameObject);
        var marker = normal.Child("CarTarget").Anchor(0.5f, 0.5f).Size(120, 120);
        marker.Child("Across").Anchor(0.5f, 0.5f).Size(120, 16).Image(Red, raycast: false);
        marker.Child("Down").Anchor(0.5f, 0.5f).Size(16, 120).Image(Red, raycast: false);
        var target = marker.Add<Ashveil.CarTarget>();
        target.m_CarTargetPosMin = new System.Numerics.Vector2(60, 300);
        target.m_CarTargetPosMax = new System.Numerics.Vector2(1065, 2136);
        marker.Active(false);
    }
}
