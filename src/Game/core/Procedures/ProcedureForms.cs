using Ashveil.Framework;

namespace Ashveil;

/// <summary>Finds and closes the forms the scene procedures own, by their Form row id.</summary>
internal static class ProcedureForms
{
    public const int MainMenuForm = 1000;
    public const int MainFightForm = 1001;
    public const int LoadingForm = 1006;
    public const int ChangeRoleForm = 1020;

    static string? AssetOf(int formId)
    {
        var row = Game.DataTable?.GetDataTable<DataTable_Form>()?.GetDataRow(formId);
        return row == null ? null : AssetUtility.FormPath(row.AssetName);
    }

    public static int? Open(int formId, object? userData = null) => AimTools.OpenFormById(formId, userData);

    public static UIForm? Get(int formId)
    {
        string? asset = Game.UI == null ? null : AssetOf(formId);
        return asset == null ? null : Game.UI!.GetUIForm(asset);
    }

    public static bool IsLoading(int formId)
    {
        string? asset = Game.UI == null ? null : AssetOf(formId);
        return asset != null && Game.UI!.IsLoadingUIForm(asset);
    }

    public static void Close(int formId)
    {
        var form = Get(formId);
        if (form != null) Game.UI.CloseUIForm(form);
    }

    /// <summary>Hides the loading form and keeps it open for the next scene change.</summary>
    public static void HideLoadingForm()
    {
        var form = Get(LoadingForm);
        if (form != null && form.Logic != null && form.Logic.Available) form.Logic.Visible = false;
    }
}
