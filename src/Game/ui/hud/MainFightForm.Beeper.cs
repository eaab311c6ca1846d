using Ashveil.Engine;

namespace Ashveil;

// The beeper commands: owning the beeper is saved here; its talks and guides need the beeper widgets.
public partial class MainFightForm
{
    public void ShowBeeperGuide(int id)
    {
        if (id == 0)
        {
            var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
            if (progress == null)
            {
                Log.Error("The beeper was taken with no saved progress; it is not kept.");
                return;
            }
            progress.Data.HasBeeper = true;
            return;
        }
        Log.Warning("Beeper talk {0} has no beeper widget on this HUD to play it.", id);
    }
}
