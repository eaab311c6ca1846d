using Ashveil.Engine;

namespace Ashveil;

/// <summary>The open-road fight controller (a shell until the road lands).</summary>
public class FightRunGameController : FightGameController
{
    /// <summary>The id given is not used: the road is the saved run's, and its piece names the pass.</summary>
    public override void Initialize(int passId)
    {
        int roadId = Game.DataModule?.GetDataModule<ProcedureDataModule>()?.GetCurrentID() ?? 0;
        var road = DataRows.Get<DataTable_Road>(roadId);
        if (road == null) Log.Error("The saved run is on road piece {0}, which has no Road row; the road fight runs without a pass.", roadId);
        base.Initialize(road?.PassID ?? 0);
        // Until pieces stream in there is nothing to wait for.
        LoadingForm.HideLoading();
    }
}
