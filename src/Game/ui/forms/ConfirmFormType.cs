namespace Ashveil;

/// <summary>The confirm dialog's layouts: yes and no, a single yes, or three captioned buttons.</summary>
public enum ConfirmFormType
{
    YesNo = 0,
    Yes = 1,
    Three = 2,
}
