namespace Ashveil;

/// <summary>What the confirm dialog asks and what its buttons do; the caller fills it.</summary>
public class ConfirmFormInfo
{
    public ConfirmFormType Type;
    public Action? OnYesClick;
    public Action? OnNoClick;
    public Action? OnOneClick;
    public Action? OnTwoClick;
    public Action? OnThreeClick;
    public string BtnOneText = string.Empty;
    public string BtnTwoText = string.Empty;
    public string BtnThreeText = string.Empty;
    public string InfoStr = string.Empty;
}
