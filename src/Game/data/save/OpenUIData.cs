namespace Ashveil;

/// <summary>Which parts of the fight HUD are unlocked, and the state of the HUD's task display.</summary>
public sealed class OpenUIData : BaseDataModule
{
    public const int FlagCount = 10;

    public OpenUIDataTranslate OpenUIDataTrans = new();

    public override void InitDefault()
    {
        OpenUIDataTrans = new OpenUIDataTranslate();
        for (int i = 0; i < FlagCount; i++) OpenUIDataTrans.OpenUIDataList.Add(0);
    }

    public override void SetDataJson(string info)
    {
        var data = SaveJson.Deserialize<OpenUIDataTranslate>(info);
        data.OpenUIDataList ??= new();
        data.OverTaskIDList ??= new();
        // A save written with fewer flags still answers every index the HUD asks about.
        while (data.OpenUIDataList.Count < FlagCount) data.OpenUIDataList.Add(0);
        OpenUIDataTrans = data;
    }

    public override string GetDataJson() => SaveJson.Serialize(OpenUIDataTrans);

    /// <summary>Unlocks the element; true only the first time, when the HUD plays its unlock animation.</summary>
    public bool RefreshOpenUIData(OpenUIDataEnum openUIDataEnum)
    {
        int i = (int)openUIDataEnum;
        var flags = OpenUIDataTrans.OpenUIDataList;
        if (i < 0) return false;
        while (flags.Count <= i) flags.Add(0);
        if (flags[i] != 0) return false;
        flags[i] = 1;
        return true;
    }

    public bool GetOpenUIData(OpenUIDataEnum openUIDataEnum)
    {
        int i = (int)openUIDataEnum;
        var flags = OpenUIDataTrans.OpenUIDataList;
        return i >= 0 && i < flags.Count && flags[i] != 0;
    }

    public int GetMainTaskID() => OpenUIDataTrans.MainTaskID;
    public void SetMainTaskID(int mainTaskID) => OpenUIDataTrans.MainTaskID = mainTaskID;
    public int GetBranchTaskID() => OpenUIDataTrans.BranchTaskID;
    public void SetBranchTaskID(int branchTaskID) => OpenUIDataTrans.BranchTaskID = branchTaskID;

    public void InsertOverTaskID(int taskID) => OpenUIDataTrans.OverTaskIDList.Add(taskID);
    public bool IsHaveOverTaskID(int taskID) => OpenUIDataTrans.OverTaskIDList.Contains(taskID);
}
