using Ashveil.Engine;

namespace Ashveil;

/// <summary>The placed room the controlled hero stands in, as the main camera sees it.</summary>
public static class RoomUnderHero
{
    const float MaxDistance = 1000f;

    /// <summary>
    /// Casts from the main camera through the hero's screen point against the room layer (the thin "RoomArea"
    /// box over each floor) and gives the hit room's chain tile; null when the ray finds none.
    /// </summary>
    public static RoomTile? Find()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var camera = Camera.main;
        if (hero == null || camera == null) return null;
        // A pass that starts in the evening asks in its set-up, before the new rooms' first fixed step.
        Physics.SyncTransforms();
        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(hero.CachedTransform.position));
        if (!Physics.Raycast(ray, out var hit, MaxDistance, 1 << Layers.Room)) return null;
        return hit.collider.GetComponentInParent<RoomTile>();
    }
}
