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
    public List<int> OpenUIDataList = new();
    public int MainTaskID;
    public int BranchTaskID;
    /// <summary>Finished task ids in the order finished.</summary>
    public List<int> OverTaskIDList = new();
}
