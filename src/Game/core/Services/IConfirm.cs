namespace Ashveil;

/// <summary>The confirm dialog.</summary>
public interface IConfirm
{
    void Show(ConfirmFormInfo info);
}
