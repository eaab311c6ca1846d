using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;
using Ashveil.Tests.UI.Bag;

namespace Ashveil.Tests.UI.Weapons;

/// <summary>The HUD open on its shipped template over the weapon and equipment tables, the main hero in control, drops and toasts recorded.</summary>
sealed class WeaponWorld : IDisposable
{
    public readonly HudWorld H;
    public readonly PickupRecorder Pickups = new();
    public readonly ToastRecorder Toasts = new();
    readonly GameServices.Scope m_Scope;
    public readonly Role Hero;
    public readonly MainFightForm Hud;

    public WeaponWorld()
    {
        H = new HudWorld();
        foreach (var table in new[] { "Item", "Weapon", "Equip" }) H.S.LoadTable(table);
        m_Scope = GameServices.Override(pickups: Pickups, toasts: Toasts);
        Hero = H.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = Hero;
        H.OpenUI.RefreshOpenUIData(OpenUIDataEnum.Weapon);
        Hud = H.Open<MainFightForm>(UIFormId.MainFightForm);
        Saved.Weapon1 = Saved.Weapon2 = Saved.Weapon3 = null;
        Saved.CurWeaponItemID = -1;
        H.Player.heros.EquipDatas.Clear();
    }

    public HeroData Saved => H.Player.GetHeroData(Chaptercontroller.MainHeroId)!;

    public static WeaponItemData Weapon(int id) => new(id, 1, 5, 20) { Endure = 1 };

    /// <summary>Gives the saved hero a loadout as "id id id" (0: empty) with the current weapon (−1: bare hands) and shows it.</summary>
    public void Loadout(int w1, int w2, int w3, int current)
    {
        Saved.Weapon1 = w1 > 0 ? Weapon(w1) : null;
        Saved.Weapon2 = w2 > 0 ? Weapon(w2) : null;
        Saved.Weapon3 = w3 > 0 ? Weapon(w3) : null;
        Saved.CurWeaponItemID = current;
        H.Send(null, MainFightFormEventArgs.Create(MainFightFormType.RefreshWeapon, Chaptercontroller.MainHeroId));
    }

    public string Slots => string.Join(" ", new[] { Saved.Weapon1, Saved.Weapon2, Saved.Weapon3 }.Select(s => s?.ItemID ?? 0));

    public Pickable Pickup(ItemData data)
    {
        var go = new GameObject("Pickup");
        var p = go.AddComponent<Pickable>();
        p.ItemData = data;
        // It lands on its first frame, as one lying in the level has.
        H.Frames(1);
        return p;
    }

    /// <summary>The hero walks onto the pick-up: the HUD hears it as the pick-up would tell it.</summary>
    public void WalkOnto(Pickable p)
        => H.Send(p, MainFightFormEventArgs.Create(p._isWeapon ? MainFightFormType.ShowPickWeapon : MainFightFormType.ShowPickEquip, p));

    public void Tap(GameObject go)
    {
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go));
        H.Frames(1);
    }

    public GameObject Node(string path) => Hud.transform.Find(path)!.gameObject;

    public void Dispose()
    {
        m_Scope.Dispose();
        H.Dispose();
    }
}
