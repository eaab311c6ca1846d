using Ashveil.Engine;

namespace Ashveil;

/// <summary>The description panel of a bag: icon, name and text of the selected stack.</summary>
public class Describe : Behaviour
{
    public Image? icon;
    public Text? itemName;
    public Text? des;

    /// <summary>The panel shows no quality.</summary>
    public void SetQuality(int quality) { }
}
