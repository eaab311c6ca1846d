namespace Ashveil;

/// <summary>
/// A screen other than the hero-team form that shows the worn-equipment panel (the workshop): a tap on a worn
/// piece offers to take it off there, and a piece taken off joins that screen's list.
/// </summary>
public interface IWornEquipHost
{
    /// <summary>Shows the take-off popup for the slot's piece; its action is the slot's <see cref="TeamFromEquipItem.OnPutOff"/>.</summary>
    void ShowTakeOff(TeamFromEquipItem slot);

    /// <summary>A piece taken off, now stored again.</summary>
    void AddEquipData(EquipData equip);
}
