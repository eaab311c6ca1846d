namespace Ashveil;

/// <summary>
/// The camp's upgrade board, also opened from the workshop's "Upgrade": it lists what raising the workshop to its
/// next level costs (the WorkShopUpgrade row of that level), and raising it spends them and saves. At the highest
/// level nothing is listed and the button stays off.
/// </summary>
public class CampUpgradeForm : MaterialCostForm
{
    public const int NextLevelText = 9800620, TopLevelText = 9800621, RaisedText = 9800624;

    CampDataModule? m_Camp;
    DataTable_WorkShopUpgrade? m_Next;

    protected override bool EmptyListUsable => true;

    protected override bool HasNextStep => m_Next != null;

    /// <summary>The row of the level above the workshop's, or none at the top or when the table lacks it (logged).</summary>
    public static DataTable_WorkShopUpgrade? NextLevel(CampDataModule camp)
    {
        int next = camp.GetWorkShopLevel() + 1;
        if (next > CampDataModule.WorkShopLevelMax) return null;
        var row = DataRows.Get<DataTable_WorkShopUpgrade>(next);
        if (row == null) RowWarnings.Once("WorkShopUpgrade", next, "WorkShopUpgrade has no row {0}: the workshop cannot be raised to level {0}.", next);
        return row;
    }

    public override void Init()
    {
        m_Camp = Game.DataModule?.GetDataModule<CampDataModule>();
        if (m_Camp == null) Log.Error("The camp upgrade board opened without a camp module; nothing can be raised.");
        m_Next = m_Camp != null ? NextLevel(m_Camp) : null;
        int level = m_Camp?.GetWorkShopLevel() ?? 1;
        if (m_Next == null)
        {
            SetInfo(CampTexts.Text(TopLevelText));
            return;
        }
        SetInfo(CampTexts.Format(NextLevelText, level, m_Next.Id));
        MaterialCosts.Show(MaterialCosts.Pairs(m_Next.Need, "WorkShopUpgrade", m_Next.Id), RawItem, SlotContainer, CurrentRaws);
    }

    protected override void DoUpgrade()
    {
        if (m_Camp == null) return;
        m_Camp.WorkShopUpgrade();
        int level = m_Camp.GetWorkShopLevel();
        Log.Info("The workshop was raised to level {0}.", level);
        GameServices.Toasts.Notice(CampTexts.Format(RaisedText, level));
        if (Game.UI?.GetUIForm(UIFormId.WorkshopForm) is WorkshopForm workshop) workshop.RefreshLevel();
    }
}
