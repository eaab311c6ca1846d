namespace Ashveil.RoleBuilder;

/// <summary>The skills each skill zombie carries in place of the plain bite, by its template's asset.</summary>
public static class EnemySkillRoles
{
    static readonly Dictionary<string, int[]> s_Skills = new(StringComparer.Ordinal)
    {
        ["Zombie_Charger"] = new[] { 72001, 72017 },
        ["Zombie_Biter"] = new[] { 72002, 72009 },
        ["Zombie_Leaper"] = new[] { 72003 },
        ["Zombie_Phantom"] = new[] { 72004 },
        ["Zombie_Spitter"] = new[] { 72005, 72006, 72007 },
        ["Zombie_Caller"] = new[] { 72012, 72014, 72016 },
    };

    public static List<int>? SkillsOf(string asset) => s_Skills.TryGetValue(asset, out var ids) ? new List<int>(ids) : null;
}
