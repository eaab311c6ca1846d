using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The game's only way to open, find and close forms: by form id, through the Form table. The integer
/// overloads are plain static calls (the UI component's own HasUIForm(int) and GetUIForm(int) take serial ids).
/// </summary>
public static class UIExtension
{
    public const int LoadPriority = 50;

    public static int? OpenUIForm(this UIComponent uiComponent, UIFormId uiFormId, object? userData = null)
        => OpenUIForm(uiComponent, (int)uiFormId, userData);

    /// <summary>Opens the form of the id's row; no value when there is no row or a single-instance form is already open or loading.</summary>
    public static int? OpenUIForm(UIComponent uiComponent, int uiFormId, object? userData = null)
    {
        var row = GetFormRow(uiFormId);
        if (row == null)
        {
            Log.Warning("Can not load UI form '{0}' from data table.", uiFormId);
            return null;
        }
        if (uiComponent == null) return null;
        string assetName = PathOf(row);
        if (!row.AllowMultiInstance && (uiComponent.IsLoadingUIForm(assetName) || uiComponent.HasUIForm(assetName)))
            return null;
        int serialId = uiComponent.OpenUIForm(assetName, row.UIGroupName, LoadPriority, row.PauseCoveredUIForm, userData);
        return serialId > 0 ? serialId : null;
    }

    public static bool HasUIForm(this UIComponent uiComponent, UIFormId uiFormId, string? uiGroupName = null)
        => HasUIForm(uiComponent, (int)uiFormId, uiGroupName);

    public static bool HasUIForm(UIComponent uiComponent, int uiFormId, string? uiGroupName = null)
    {
        var row = GetFormRow(uiFormId);
        if (row == null || uiComponent == null) return false;
        string assetName = PathOf(row);
        if (string.IsNullOrEmpty(uiGroupName)) return uiComponent.HasUIForm(assetName);
        var group = uiComponent.GetUIGroup(uiGroupName);
        return group != null && group.HasUIForm(assetName);
    }

    public static UGuiForm? GetUIForm(this UIComponent uiComponent, UIFormId uiFormId, string? uiGroupName = null)
        => GetUIForm(uiComponent, (int)uiFormId, uiGroupName);

    /// <summary>The open form of the id as its logic class; none while it is still loading.</summary>
    public static UGuiForm? GetUIForm(UIComponent uiComponent, int uiFormId, string? uiGroupName = null)
    {
        var row = GetFormRow(uiFormId);
        if (row == null || uiComponent == null) return null;
        string assetName = PathOf(row);
        UIForm? form;
        if (string.IsNullOrEmpty(uiGroupName)) form = uiComponent.GetUIForm(assetName);
        else form = uiComponent.GetUIGroup(uiGroupName)?.GetUIForm(assetName);
        return form != null ? form.Logic as UGuiForm : null;
    }

    /// <summary>Closes the form at once; with no form it does nothing.</summary>
    public static void CloseUIForm(this UIComponent uiComponent, UGuiForm? uiForm)
    {
        if (uiForm == null || uiComponent == null || uiForm.UIForm == null) return;
        uiComponent.CloseUIForm(uiForm.UIForm);
    }

    // Forms are opened, looked for and asked after every frame by some: each row's path is made once.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataTable_Form, string> s_Paths = new();

    static string PathOf(DataTable_Form row)
    {
        if (s_Paths.TryGetValue(row, out var path)) return path;
        path = AssetUtility.FormPath(row.AssetName);
        s_Paths.AddOrUpdate(row, path);
        return path;
    }

    static DataTable_Form? GetFormRow(int uiFormId)
    {
        var tables = Game.DataTable;
        if (tables == null) return null;
        return tables.GetDataTable<DataTable_Form>()?.GetDataRow(uiFormId);
    }
}
