/*
 * Shows one stored record and carries out the swap when the player wears it. Init binds the record
 * and the owning list, and a click opens the form's popup with OnPutOn as its action. OnPutOn
 * moves the piece from the inventory to the player, returns the piece worn before to storage, then
 * destroys this entry and has the form redraw the worn panels.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>One stored equipment piece; a tap opens its popup, which puts it on.</summary>
public class WorkShopEquipItem : Behaviour
{
    public Image? Icon;
    public EquipEndure? m_Endure;
    public EquipQuality? m_Quality;

    EquipData? m_Data;
    DataTable_Item? m_ItemTable;
    readonly List<object> m_Asset = new();
    EquipItems? m_Root;
    bool m_Wired;

    public EquipData? Data => m_Data;

    public void Init(EquipData? record, EquipItems owner)
    {
        m_Data = record;
        m_Root = owner;
        // The flag keeps a repeated Init from adding a second listener, which would open the popup
        // twice per click.
        if (!m_Wired && GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(OnClick);
            m_Wired = true;
        }
        if (record == null) return;
        m_ItemTable = record.ItemTable;
        if (m_ItemTable == null)
        {
            Log.Warning("Stored equipment {0} has no Item row; it shows without icon.", record.EquipID);
            return;
        }
        ItemIcons.Load(Icon, AssetUtility.GetIconPath("Equip", m_ItemTable.ItemIcon), m_Asset, "icon path error, {0}");
        RefreshEndure();
        RefreshColor();
    }

    public void RefreshEndure() => m_Endure?.Refresh(m_Data);

    public void RefreshColor()
    {
        if (m_Data?.Table is { } row) m_Quality?.Refresh(row.Color);
    }

    public void OnClick()
    {
        var form = m_Root?.Form;
        if (m_Data == null || form == null || !form.Available) return;
        // True makes the popup show its put-on button.
        form.ShowPopup(m_Data, m_ItemTable, Icon != null ? Icon.sprite : null, true, OnPutOn);
    }

    /// <summary>
    /// Wears this piece; a piece worn at its position goes back into storage. Only a piece that was really put
    /// on leaves the storage.
    /// </summary>
    public void OnPutOn()
    {
        var record = m_Data;
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (record == null || player == null || inventory == null) return;
        var row = record.Table;
        if (row == null)
        {
            Log.Warning("Equipment {0} has no Equip row; it stays in storage.", record.EquipID);
            return;
        }
        // Read before GainEquip, since afterwards the position should hold the new record and the
        // old piece could not be found here.
        var worn = player.PosHasEquip(row.Pos);
        player.GainEquip(record);
        // Success is judged by the position now holding this very record, so a refused piece
        // leaves the storage and the list untouched.
        if (!ReferenceEquals(player.PosHasEquip(row.Pos), record))
        {
            Log.Warning("Equipment {0} could not be put on; it stays in storage.", record.EquipID);
            return;
        }
        // With sword A worn and sword B tapped, A gets a stored record and an entry here, then B
        // leaves the storage below.
        if (worn != null && !ReferenceEquals(worn, record))
        {
            inventory.AddEquipItem(worn);
            m_Root?.AddItem(worn);
        }
        inventory.UseEquipItem(record);
        // Fetched before this entry is destroyed; the redraw comes last so that it sees the
        // finished swap.
        var form = m_Root?.Form;
        Release();
        EngineObject.DestroyImmediate(gameObject);
        form?.RefreshWorn();
    }

    public void Release() => ItemIcons.Release(m_Asset);

    protected override void OnDestroy() => Release();
}
