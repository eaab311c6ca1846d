/*
 * Keeps a set of story names for each run controller and current procedure ID. Callers ask
 * CheckIsTrigger first and record with CacheTrigger; both go through Piece, which creates a
 * missing set.
 */
using System.Runtime.CompilerServices;

namespace Ashveil;

/// <summary>Which once-per-road story names have played on each road piece of one road fight.</summary>
internal static class RoadStoryOnce
{
    /// <summary>
    /// Weak keys let a run's record go once nothing else holds its controller.
    /// </summary>
    static readonly ConditionalWeakTable<FightRunGameController, Dictionary<int, HashSet<string>>> s_Played = new();

    static HashSet<string> Piece(FightRunGameController run)
    {
        var pieces = s_Played.GetOrCreateValue(run);
        // Without the data module the ID falls back to 0, and names go into that set.
        int piece = Game.DataModule?.GetDataModule<ProcedureDataModule>()?.GetCurrentID() ?? 0;
        if (!pieces.TryGetValue(piece, out var names)) pieces[piece] = names = new HashSet<string>(StringComparer.Ordinal);
        return names;
    }

    public static bool CheckIsTrigger(FightRunGameController run, string name) => !Piece(run).Contains(name);

    public static void CacheTrigger(FightRunGameController run, string name) => Piece(run).Add(name);
}
