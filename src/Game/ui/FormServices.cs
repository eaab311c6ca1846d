namespace Ashveil;

/// <summary>
/// Points the helpers through which the modules and the core show dialogs and toasts at the forms.
/// Called once at start-up, before the first procedure runs.
/// </summary>
public static class FormServices
{
    public static void Install()
    {
        Tools.ConfirmShower = Tools.OpenConfirm;
    }
}
