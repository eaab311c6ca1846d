using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>The camp HUD: the camp-defence label by the clock, and its bag button.</summary>
public class MainCampFormTests
{
    [Theory]
    [InlineData(86399, true)]
    [InlineData(86400, false)]
    [InlineData(172799, false)]
    [InlineData(172800, true)]
    public void The_camp_defence_label_is_hidden_for_day_one_of_the_clock_only(long clock, bool shown)
    {
        using var w = new BagWorld();
        w.H.S.Resources.Add(AssetUtility.FormPath("MainCampForm"), HudWorld.Shipped("MainCampForm"));
        long was = GlobalTime.Instance.CurrentTime;
        try
        {
            GlobalTime.Instance.CurrentTime = clock;
            var form = w.H.Open<MainCampForm>(UIFormId.MainCampForm);
            Assert.Equal(shown, form.m_DefText!.transform.parent!.gameObject.activeSelf);

            form.OpenInv();
            w.Frames(3);
            Assert.True(HudWorld.IsOpen(UIFormId.InventoryForm));
        }
        finally { GlobalTime.Instance.CurrentTime = was; }
    }
}
