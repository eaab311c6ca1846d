using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// What the player dragged onto the ground during one defence: the traps, released with the fight like the
/// scene's own elements, and the heroes, who come out at their saved hit points.
/// </summary>
public sealed class CampDefensePlacements
{
    readonly List<Element> m_Elements = new();
    readonly Dictionary<int, int> m_HeroHp = new();
    readonly List<int> m_Heroes = new();
    EventHandler<GameEventArgs>? m_OnShown;
    bool m_Subscribed;

    public IReadOnlyList<Element> Elements => m_Elements;

    /// <summary>A placed trap: it belongs to no cell and leaves with the defence.</summary>
    public void AddElement(Element element, int itemId)
    {
        element.ItemID = itemId;
        element.HoldsCell = false;
        m_Elements.Add(element);
        element.Init();
    }

    /// <summary>A hero on its way out: when it appears it gets these hit points (none: its full ones) and its saved weapon.</summary>
    public void ExpectHero(int entityId, int hp)
    {
        m_HeroHp[entityId] = hp;
        m_Heroes.Add(entityId);
        if (m_Subscribed || Game.Event == null) return;
        m_OnShown ??= OnShown;
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, m_OnShown);
        m_Subscribed = true;
    }

    void OnShown(object? sender, GameEventArgs e)
    {
        if (e is not ShowEntitySuccessEventArgs shown || shown.Entity?.Logic is not Role role) return;
        if (!m_HeroHp.Remove(role.Id, out int hp) || role.RoleData == null) return;
        var saved = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(role.RoleData.TypeId);
        if (saved?.GetCurWeapon() is { } weapon) role.AddWeapon(weapon);
        if (hp <= 0) return;
        role.RoleData.Hp = hp;
        role.RefreshHpUi();
    }

    public void Release()
    {
        foreach (var element in m_Elements)
        {
            if (element == null) continue;
            element.Release();
            EngineObject.Destroy(element.gameObject);
        }
        m_Elements.Clear();
        // The placed heroes fought for this defence only: they leave with it.
        foreach (int id in m_Heroes) AimTools.HideEntity(id);
        m_Heroes.Clear();
        m_HeroHp.Clear();
        if (m_Subscribed) AimTools.SafeUnsubscribe(ShowEntitySuccessEventArgs.EventId, m_OnShown!);
        m_Subscribed = false;
    }
}
