namespace Ashveil;

/// <summary>The HUD elements the player has unlocked; the value is the element's flag index.</summary>
public enum OpenUIDataEnum
{
    TeamMate = 1,
    Bag = 2,
    QuickHealth = 3,
    Weapon = 4,
    QuickThrow = 5,
}

/// <summary>The HUD-unlock module's saved record.</summary>
[Serializable]
public sealed class OpenUIDataTranslate
{
    /// <summary>One flag per index, 0 locked and 1 unlocked.</summary>
    [SaveLength(OpenUIData.FlagCount), SaveRange(0, 1)] public List<int> OpenUIDataList = new();
    [SaveRow(typeof(DataTable_Mission)), SaveRange(0, 1e9)] public int MainTaskID;
    [SaveRow(typeof(DataTable_Mission)), SaveRange(0, 1e9)] public int BranchTaskID;
    /// <summary>Finished task ids in the order finished, each once.</summary>
    [SaveLength(256), SaveRange(1, 1e9)] public List<int> OverTaskIDList = new();
}
