/*
 * Runs the ammunition refill window for the controlled hero and refills the weapon that is picked.
 * InitWeapons fills the rows in m_Items; a picked row reports itself through CurrentItem, and Make
 * passes the button press on to that row. After a refill the row calls Refresh here, so that the
 * other rows, which may need the same materials, work out their figures again.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Turns materials into reserve rounds for the controlled hero's first two weapons.</summary>
public class BulletLoadForm : UGuiForm
{
    public const string DoneText = "补充成功";

    public Button? MakeButton;
    public List<BulletLoadItem> m_Items = new();
    public Transform? m_RawNode;

    BulletLoadItem? _current;

    public BulletLoadItem? CurrentItem
    {
        get => _current;
        set
        {
            // OnSelect(false) does not assign CurrentItem, so this cannot loop. The
            // ReferenceEquals test keeps a second press on the same row from switching it off.
            if (_current != null && !ReferenceEquals(_current, value)) _current.OnSelect(false);
            _current = value;
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        InitWeapons();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        Release();
    }

    public void InitWeapons()
    {
        Release();
        _current = null;
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        int heroId = Chaptercontroller.Instance.HeroInCtrl?.RoleData?.TypeId ?? Chaptercontroller.SavedCtrlHero;
        var hero = player?.GetHeroData(heroId);
        for (int i = 0; i < m_Items.Count; i++)
        {
            var weapon = hero == null ? null : i == 0 ? hero.Weapon1 : i == 1 ? hero.Weapon2 : null;
            m_Items[i].Init(weapon, this, m_RawNode);
        }
        if (hero == null || m_Items.Count < 2) return;
        int inHand = hero.CurWeaponItemID;
        // Weapon3 has no row here, so a hero holding it gets the first row selected instead;
        // without a Weapon1 nothing is selected.
        if (hero.Weapon3 != null && inHand == hero.Weapon3.ItemID) { if (hero.Weapon1 != null) m_Items[0].OnSelect(true); }
        else if (hero.Weapon1 != null && inHand == hero.Weapon1.ItemID) m_Items[0].OnSelect(true);
        else if (hero.Weapon2 != null && inHand == hero.Weapon2.ItemID) m_Items[1].OnSelect(true);
    }

    /// <summary>Bound to the refill button.</summary>
    public void Make() => _current?.MakeThis();

    public void Refresh()
    {
        foreach (var item in m_Items) item.Refresh();
    }

    public void RefreshMakeButton(bool on)
    {
        if (MakeButton != null) MakeButton.interactable = on;
    }

    public void OnClose() => Close();

    void Release()
    {
        foreach (var item in m_Items) item.Release();
    }
}
