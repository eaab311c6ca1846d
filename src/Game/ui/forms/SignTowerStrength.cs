using System.Globalization;

namespace Ashveil;

/// <summary>
/// What the built parts of the sign tower give it in the camp defence. A SignTower row's Effect names it as
/// terms joined by ";", each a stat, "+" and a whole number; "Hp+300" is 300 more hit points.
/// </summary>
public static class SignTowerStrength
{
    public const string HitPoints = "Hp";
    /// <summary>Most hit points the parts together add, so a damaged row cannot overflow the tower's.</summary>
    public const int MaxExtraHitPoints = 1_000_000;

    /// <summary>The hit points a part adds; a term the tower does not know is logged once and adds nothing.</summary>
    public static int HitPointsOf(DataTable_SignTower row)
    {
        long hp = 0;
        foreach (string term in row.Effect.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int plus = term.IndexOf('+');
            if (plus > 0 && string.Equals(term[..plus].Trim(), HitPoints, StringComparison.OrdinalIgnoreCase)
                && int.TryParse(term[(plus + 1)..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
                hp += n;
            else
                RowWarnings.Once("SignTower.Effect " + term, row.Id, "SignTower {0}: the effect '{1}' is not \"Hp+\" and a whole number; it adds nothing.", row.Id, term);
        }
        return (int)Math.Min(hp, MaxExtraHitPoints);
    }

    /// <summary>
    /// The hit points the parts built in the camp save add to the tower: each part once, however often a damaged
    /// save names it; a built id the table lacks adds nothing.
    /// </summary>
    public static int ExtraHitPoints()
    {
        var camp = Game.DataModule?.GetDataModule<CampDataModule>();
        if (camp == null) return 0;
        long hp = 0;
        var parts = camp.Data.SignTowerParts;
        for (int i = 0; i < parts.Count; i++)
            if (parts.IndexOf(parts[i]) == i && DataRows.Get<DataTable_SignTower>(parts[i]) is { } row) hp += HitPointsOf(row);
        return (int)Math.Min(hp, MaxExtraHitPoints);
    }
}
