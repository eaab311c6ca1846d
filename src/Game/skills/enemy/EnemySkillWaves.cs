using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The skills' way into the current fight's waves: summons placed where the caster stood and whole waves
/// called into a room. Without a fight (or a wave controller that cannot do it) the call is skipped with a warning.
/// </summary>
public static class EnemySkillWaves
{
    public const string DefaultRoom = WaveController.DefKey;

    static WaveController? Waves(int skillId, string what)
    {
        var waves = FightGameController.Instance?.Wave;
        if (waves == null) Log.Warning("Skill {0}: no fight wave controller to {1}; skipped.", skillId, what);
        return waves;
    }

    /// <summary>
    /// Shows <paramref name="number"/> roles of a Role row at a point, as ordinary roles of the fight's waves; with
    /// <paramref name="findPath"/> they ask for paths as their caller did.
    /// </summary>
    public static void ShowEnemyBySkill(int skillId, int roleId, int number, CampType camp, Vector3 position, bool findPath = false)
    {
        Waves(skillId, "show summons")?.ShowEnemyBySkill(roleId, camp, number, position, findPath);
    }

    /// <summary>Calls a wave into a room of the fight.</summary>
    public static void SpawnWaveByID(int skillId, int waveId, string room)
    {
        var waves = Waves(skillId, "call wave " + waveId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        waves?.SpawnWaveByID(waveId, room);
    }

    /// <summary>
    /// The room the hero stands in: the name of the "Room" collider seen through the hero from the camera,
    /// or "def" when there is none.
    /// </summary>
    public static string RoomOf(Role hero)
    {
        var camera = CameraController.Instance?.m_MainCamera;
        if (camera == null) return DefaultRoom;
        var from = camera.transform.position;
        var dir = hero.CachedTransform.position - from;
        if (dir.LengthSquared() < 1e-8f) return DefaultRoom;
        if (Physics.Raycast(from, Vector3.Normalize(dir), out var hit, 1000, 1 << Layers.Room, QueryTriggerInteraction.Collide) && hit.collider != null)
            return hit.collider.gameObject.name;
        return DefaultRoom;
    }
}
