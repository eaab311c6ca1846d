/*
 * Turns a teammate's entry in the defence panel into a role on the ground. A drop becomes a ground
 * point in Dropped, and ShowRole builds the role's data there and requests the entity. The entry
 * is destroyed only after ShowRole returns true, so a failed drop can be tried again.
 */
using System.Globalization;
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A teammate of the defence panel: dropped on the ground it comes out there and fights; placed once.</summary>
public class CampDefenseItem : DefenseDragItem
{
    [NonSerialized] public DataTable_CampDefense? m_Data;
    public int m_RoleEntityId;

    /// <summary>
    /// PrefabPath holds the hero id as text: "12" gives 12, while a missing row or unparsable text
    /// gives 0, which ShowRole refuses.
    /// </summary>
    public int HeroId => m_Data != null && int.TryParse(m_Data.PrefabPath, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;

    protected override string IconPath => AssetUtility.GetIconPath(m_Data?.IconPath ?? string.Empty);
    protected override string CountText => m_Data?.Type == 1 ? "1" : "0";

    protected override void Dropped(Vector2 pointer, Vector2 showPoint)
    {
        // A miss or a kill zone keeps the entry: the teammate was never placed.
        if (!RayGround(showPoint, out var hit, out bool killZone) || killZone) return;
        if (!ShowRole(hit.point)) return;
        SetNumber("0");
        EngineObject.Destroy(gameObject);
    }

    bool ShowRole(Vector3 at)
    {
        int roleId = HeroId;
        var entities = Game.Entity;
        if (m_Data == null || roleId == 0 || entities == null)
        {
            Log.Error("Defence entry {0} names no hero to place.", m_Data?.Id ?? 0);
            return false;
        }
        // The new id ties the role data, the hit points handed to the defence and m_RoleEntityId
        // to the same entity.
        m_RoleEntityId = entities.GenerateSerialId();
        var data = new RoleData(m_RoleEntityId, roleId, CampType.NPC, false, false)
        {
            Name = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", CampType.Hero, m_RoleEntityId),
            Position = at,
            DefActive = false,
        };
        data.m_UseGun = true;
        data.SetPassPara(1, 1, 1);
        int hp = m_Data.Type == 1 ? Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroHp(roleId) ?? 0 : 0;
        // The defence is told the id and hit points before the entity is requested, so it knows
        // them when the role appears.
        var defence = CampDefenseController.Current;
        if (defence != null) defence.Placements.ExpectHero(m_RoleEntityId, hp);
        else Log.Warning("Hero {0} placed outside a camp defence: it comes out with its row's weapon and full hit points.", roleId);
        entities.ShowRole<Role>(data, CampType.NPC);
        return true;
    }
}
