namespace Ashveil;

/// <summary>The page a tab shows while it is on.</summary>
public class Page : Behaviour
{
    bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            gameObject.SetActive(value);
        }
    }
}
