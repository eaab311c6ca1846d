using Ashveil.Framework;

namespace Ashveil.Testing;

/// <summary>
/// The first yard's opening story as a player who has seen it leaves it in the save: its guide finished and its
/// stories passed, so the yard starts straight into its waves. Its ending still plays on every win.
/// </summary>
public static class FirstYardStory
{
    public static readonly int[] OpeningIds = { 1001001, 1001002, 1001003, 1001004, 1001005, 1001006, 1001007 };

    /// <summary>Call once the save is loaded (the menu is up), before the first yard is entered.</summary>
    public static void MarkOpeningSeen()
    {
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>() ?? throw new InvalidOperationException("no save loaded");
        progress.SaveGuide(GuideType.Other3);
        foreach (int id in OpeningIds) progress.SetStoryPassed(id);
    }
}
