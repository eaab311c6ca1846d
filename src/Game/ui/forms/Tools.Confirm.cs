namespace Ashveil;

public static partial class Tools
{
    /// <summary>Opens the confirm dialog with a prepared info (the three-button layout needs one).</summary>
    public static void ShowConfirm(ConfirmFormInfo info) => GameServices.Confirm.Show(info);
}
