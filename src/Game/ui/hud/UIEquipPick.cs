/*
 * OnShow resolves the pickable to its Equip row, then either TryPick puts the piece on at once or
 * ShowPick fills both halves and opens the panel. From there OnClick makes the swap and OnHide
 * closes. These steps all read the fields OnShow sets, so it has to run first. Both halves load
 * their icons into m_Asset, which is given back on hiding and on destruction.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The equipment pick-up panel: a piece for a bare body slot of the main hero is worn at once; otherwise the
/// piece on the ground (left) is compared with the worn one (right), and "take" swaps them.
/// </summary>
public class UIEquipPick : Behaviour
{
    public const int NotMainHeroText = 2007;
    public const string IconFolder = "Equip";

    public GameObject? Left, Right;
    [NonSerialized] public Pickable? _pickable;
    [NonSerialized] public ItemData? _pickData;
    [NonSerialized] public DataTable_Equip? _pickTable;
    [NonSerialized] public PlayerDataModule? _heroData;
    readonly List<object> m_Asset = new();

    public bool IsShown => gameObject.activeSelf;

    /// <summary>
    /// Comparing with true makes a missing hero count as "not the main hero".
    /// </summary>
    static bool MainHeroInControl => Chaptercontroller.Instance.HeroInCtrl?.IsDefaultHero == true;

    public void OnShow(Pickable k)
    {
        _pickable = k;
        _pickData = k.ItemData;
        // The item row's ItemValue holds the Equip row's id as text: "12" looks up row 12. Missing
        // or non-numeric text leaves the table null, and the check below then refuses the offer.
        _pickTable = int.TryParse(_pickData?.Table?.ItemValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
            ? DataRows.Get<DataTable_Equip>(id) : null;
        _heroData = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (_pickTable == null || _heroData == null)
        {
            Log.Error("Equipment pick-up of item {0} names no Equip row; it is not offered.", _pickData?.ItemID ?? 0);
            return;
        }
        if (!TryPick()) ShowPick();
    }

    public bool TryPick()
    {
        // Wears the piece only if the main hero is in control and the position is bare. False
        // means nothing has changed, and OnShow opens the comparison instead.
        if (_pickTable == null || _heroData == null || !MainHeroInControl || _heroData.PosHasEquip(_pickTable.Pos) != null) return false;
        _heroData.GainEquip(_pickTable.Id);
        _pickable?.OnPickSuccess();
        return true;
    }

    public void ShowPick()
    {
        AddLeft();
        AddRight();
        gameObject.SetActive(true);
    }

    /// <summary>The picked piece's own record; a stack without one is a new piece.</summary>
    EquipData? PickedRecord => (_pickData as EquipItemData)?.Equip ?? (_pickTable != null ? EquipData.CreateNew(_pickTable.Id) : null);

    public void AddLeft()
    {
        var row = _pickData?.Table;
        if (row == null) return;
        FillHalf("Panel/Left", row, PickedRecord);
    }

    public void AddRight()
    {
        if (_pickTable == null || _heroData == null) return;
        var worn = _heroData.PosHasEquip(_pickTable.Pos);
        var row = worn?.ItemTable;
        // Nothing may be worn here, because TryPick also refuses a bare position while another
        // hero is in control. There is then no piece to compare.
        if (worn == null || row == null) return;
        FillHalf("Panel/Right", row, worn);
    }

    void FillHalf(string half, DataTable_Item row, EquipData? record)
    {
        var icon = transform.Find(half + "/True/icon")?.GetComponent<Image>();
        // Both halves add to the same asset list, so one release in OnHide covers the two icons.
        ItemIcons.Load(icon, AssetUtility.GetIconPath(IconFolder, row.ItemIcon), m_Asset, "icon path error, {0}");
        var text = transform.Find(half + "/Text")?.GetComponent<Text>();
        if (text != null) text.text = GameServices.Texts.GetText(row.ItemName);
        var node = transform.Find(half);
        // Icon and name need only the item row; durability and quality also need the piece's own
        // record.
        if (node == null || record == null) return;
        node.GetComponent<EquipEndure>()?.Refresh(record);
        if (record.Table != null) node.GetComponent<EquipQuality>()?.Refresh(record.Table.Color);
    }

    public void OnClick()
    {
        // Checked again because control may have passed to another hero since the panel opened.
        // The panel stays open after the notice, so the player can switch back and take the piece.
        if (!MainHeroInControl)
        {
            GameServices.Toasts.Notice(GameServices.Texts.GetText(NotMainHeroText));
            return;
        }
        if (_pickTable == null || _heroData == null) { OnHide(); return; }
        var worn = _heroData.PosHasEquip(_pickTable.Pos);
        // The worn piece is read and dropped before GainEquip fills its position, and it takes its
        // own record with it.
        if (worn != null) UIWeaponSelector.DropBesideHero(new EquipItemData(worn.EquipID, worn));
        // With nothing worn there (control came back to the main hero on the pick-up) the piece is simply put on.
        var picked = PickedRecord;
        // PickedRecord is read once into a local, since for a stack without a record each read
        // creates a new piece.
        if (picked != null) _heroData.GainEquip(picked);
        _pickable?.OnPickSuccess();
        OnHide();
    }

    public void OnHide()
    {
        ItemIcons.Release(m_Asset);
        gameObject.SetActive(false);
        // Only the pickable is let go; the other fields keep their values until the next OnShow
        // overwrites them.
        _pickable = null;
    }

    protected override void OnDestroy() => ItemIcons.Release(m_Asset);
}
