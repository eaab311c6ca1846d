using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The second tower screen, opened from the main menu: it raises the sign tower's level one SignTower2 row at a
/// time (row 1 takes it from level 1 to 2, row 2 from 2 to 3, ...), listing that row's costs; the button wants
/// them all at hand. A higher tower lets the honeycomb's parts of that level be built.
/// </summary>
public class SignTower2Form : MaterialCostForm
{
    public const int NextLevelText = 9800622, TopLevelText = 9800623;

    CampDataModule? m_Camp;
    DataTable_SignTower2? m_Next;

    protected override bool EmptyListUsable => false;

    protected override bool HasNextStep => m_Next != null;

    /// <summary>The SignTower2 row that raises the tower from its level, or none when the tower is at the top.</summary>
    public static DataTable_SignTower2? NextLevel(CampDataModule camp) => DataRows.Get<DataTable_SignTower2>(camp.GetSignTowerLevel());

    public override void Init()
    {
        m_Camp = Game.DataModule?.GetDataModule<CampDataModule>();
        if (m_Camp == null) Log.Error("The tower screen opened without a camp module; the tower cannot be raised.");
        m_Next = m_Camp != null ? NextLevel(m_Camp) : null;
        int level = m_Camp?.GetSignTowerLevel() ?? 1;
        if (m_Next == null)
        {
            SetInfo(CampTexts.Text(TopLevelText));
            return;
        }
        SetInfo(CampTexts.Format(NextLevelText, level, level + 1));
        MaterialCosts.Show(MaterialCosts.Pairs(m_Next.Cost, "SignTower2", m_Next.Id), RawItem, SlotContainer, CurrentRaws);
    }

    protected override void DoUpgrade()
    {
        if (m_Camp == null) return;
        m_Camp.SignTowerUpgrade();
        Log.Info("The sign tower was raised to level {0}.", m_Camp.GetSignTowerLevel());
    }

    /// <summary>Clears the list now and sets the button once the frame's destruction has run.</summary>
    public void Refresh() => StartCoroutine(RefreshLater());

    System.Collections.IEnumerator RefreshLater()
    {
        Release();
        yield return WaitForEndOfFrame.Instance;
        RefreshButton();
    }
}
