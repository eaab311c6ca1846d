using Ashveil.Engine;

namespace Ashveil;

// The quick bag grid and the mission panel.
public partial class MainFightForm
{
    public BagController? BagRoot;

    public UITaskShow? TaskShow => m_UITaskShow as UITaskShow;

    void OpenBagWidgets()
    {
        TaskShow?.InitStart();
        // Without a saved bag (a bare test world, a damaged start) the quick grid stays shut.
        if (BagRoot != null && Game.DataModule?.GetDataModule<InventoryDataModule>() != null) BagRoot.OpenInventory();
    }

    public void TriggerMainTask(int taskId) => TaskShow?.TrigerTask(taskId);

    public void TriggerOverTask(int taskId) => TaskShow?.TrigerOverTask(taskId);

    public void InsertTriggerOverTask(IBranchTaskTarget trigger) => TaskShow?.InsertTrigger(trigger);

    public bool IsHaveTriggerOverTask(IBranchTaskTarget trigger) => TaskShow?.TrigerBranchTaskList.Contains(trigger) ?? false;

    public void RemoveTriggerOverTask(IBranchTaskTarget trigger) => TaskShow?.RemoveTrigger(trigger);
}
