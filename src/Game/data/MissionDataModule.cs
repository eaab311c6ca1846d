namespace Ashveil;

/// <summary>Save module (placeholder: keeps its text as it was loaded until the module's own work lands).</summary>
public sealed class MissionDataModule : BaseDataModule
{
    string m_Json = "{}";
    public override void InitDefault() => m_Json = "{}";
    public override void SetDataJson(string info) => m_Json = string.IsNullOrEmpty(info) ? "{}" : info;
    public override string GetDataJson() => m_Json;
}
