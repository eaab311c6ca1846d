using Ashveil.Engine;

namespace Ashveil;

/// <summary>A cool-down icon: its fill shows the share of the cool-down left, and it shows only while some is.</summary>
public class CoolingIcon : Behaviour
{
    public Image? CoolingImage;

    protected override void Start()
    {
        if (CoolingImage != null) CoolingImage.fillAmount = 1f;
    }

    public void SetPercent(float p)
    {
        gameObject.SetActive(p > 0f);
        if (CoolingImage != null) CoolingImage.fillAmount = p;
    }
}
