using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Localised texts by Language-table row id.</summary>
public static class LocalizationExtension
{
    public const string NullText = "null";

    public static string GetInfoById(this LocalizationComponent localization, int id)
    {
        if (id <= 0) return NullText;
        var row = Game.DataTable?.GetDataTable<DataTable_Language>()?.GetDataRow(id);
        if (row == null)
        {
            Log.Error("can not get data table: " + id);
            return NullText;
        }
        string text = localization.Language switch
        {
            Language.ChineseSimplified => row.ChineseSimplified,
            Language.ChineseTraditional => row.ChineseTraditional,
            Language.Spanish => row.Spanish,
            _ => row.English,
        };
        return (text ?? string.Empty).Replace("\\n", "\n");
    }
}

/// <summary>Two small component and number helpers.</summary>
public static class ComponentExtensions
{
    /// <summary>The component's transform as a UI rectangle, or null when it is a plain transform.</summary>
    public static RectTransform? rectTransform(this Component component) => component.transform as RectTransform;

    public static float Remap(this float value, float from1, float to1, float from2, float to2)
        => (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}
