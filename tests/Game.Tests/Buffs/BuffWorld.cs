using System.Numerics;
using Ashveil.Tests.Combat;

namespace Ashveil.Tests.Buffs;

/// <summary>The combat world with the shipped Buff rows plus test rows, and a walker whose steps are driven by hand.</summary>
sealed class BuffWorld : IDisposable
{
    public const int Walker = 990001;
    public readonly CombatWorld W;

    // Id BuffType Effect BadEffectType Time Repeat P1 P2 P3 P4 P5 P6 LoopEffectID BesideBuff DeathEffect Source
    public static string Row(int id, int type, int effect = 1, string bad = "", float time = -1, int repeat = 1,
        int p1 = 0, float p2 = 0, int p3 = 0, string beside = "", int source = 0) =>
        string.Join("\t", id, type, effect, bad, time.ToString(System.Globalization.CultureInfo.InvariantCulture), repeat, p1,
            p2.ToString(System.Globalization.CultureInfo.InvariantCulture), p3, 0, 0, "", 0, beside, 0, source);

    public BuffWorld(string fuKang = "", params string[] buffRows) : this(Array.Empty<string>(), fuKang, buffRows) { }

    public BuffWorld(string[] bulletRows, string fuKang = "", params string[] buffRows)
    {
        W = new CombatWorld(bulletRows: bulletRows,
            roleRows: new[] { CombatWorld.RoleRow(Walker, ("FuKang", fuKang), ("HpMin", "1"), ("HpMax", "1"), ("Hp", "1000"), ("Def", "0")) },
            buffRows: buffRows);
        GamePlayManager.Instance.BuffChangeIds.Clear();
    }

    public Role Show(Vector3? at = null, CampType camp = CampType.Zombie) => W.Show(Walker, camp, at: at);

    /// <summary>Fixed logic steps of the role alone, as its frame loop runs them.</summary>
    public static void Steps(Role role, int n)
    {
        for (int i = 0; i < n; i++) role.LogicUpdate(Role.LogicStep);
    }

    public static void Seconds(Role role, float s) => Steps(role, (int)MathF.Ceiling(s / Role.LogicStep));

    public void Dispose()
    {
        GamePlayManager.Instance.BuffChangeIds.Clear();
        W.Dispose();
    }
}
