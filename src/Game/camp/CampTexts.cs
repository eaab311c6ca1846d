using System.Globalization;

namespace Ashveil;

/// <summary>The captions and formats of the workshop and compose benches, by Language row.</summary>
public static class CampTexts
{
    public const int NoRoom = 9800001;
    public const int EquipmentMade = 2008;
    public const int LevelFormat = 9800152;
    public const int NeedDaysFormat = 9800154;
    public const int DaysLeftFormat = 9800155;
    public const int EnduranceFormat = 9800159;
    public const int AttackFormat = 9800160;
    public const int DefenceFormat = 9800161;
    public const int HpFormat = 9800162;
    public const int Composed = 9800166;
    public const int SkillAboveFormat = 9800180;
    public const int CrewNoneHint = 9800181;
    public const int CrewMoreHint = 9800182;

    public static string Text(int id) => GameServices.Texts.GetText(id);

    /// <summary>The row's text with the values put in (invariant culture); a broken format shows as it stands, logged.</summary>
    public static string Format(int id, object arg0, object? arg1 = null)
    {
        string text = Text(id);
        try { return string.Format(CultureInfo.InvariantCulture, text, arg0, arg1); }
        catch (FormatException)
        {
            Log.Warning("Language row {0} is not a usable format: '{1}'.", id, text);
            return text;
        }
    }
}
