using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Procedures;

public class CardFormTests
{
    [Fact]
    public void LoadingCard_ShowsOneOfTheTipsOfGameParam30InQuotes_AndANewOneEachTimeItComesUp()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1));
        var menu = h.RunUntil<ProMenu>();
        var tips = Game.DataTable.GetDataTable<DataTable_GameParam>()!.GetDataRow(LoadingForm.TipsParamId)!.Param
            .Split(',').Select(id => "\"" + Game.Localization.GetInfoById(int.Parse(id)) + "\"").ToArray();
        Assert.True(tips.Length > 1);
        var loading = (LoadingForm)h.Form("LoadingForm")!.Logic;

        var seen = new HashSet<string>();
        for (int i = 0; i < 40 && seen.Count < tips.Length; i++)
        {
            loading.Visible = true;
            seen.Add(loading.Tips!.text);
            loading.Visible = false;
        }
        Assert.Equal(tips.OrderBy(t => t), seen.OrderBy(t => t));
    }

    [Fact]
    public void BlackFade_WithNoOpenData_ClearsOverTwoSecondsOfFixedSteps_AndClosesOnThe61stUpdate()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1));
        h.RunUntil<ProMenu>();
        Game.UI.OpenUIForm(UIFormId.GameBlackForm);
        // The template loads in a later frame; the first update may come in that frame.
        Assert.True(h.Host.StepUntil(() => h.Form("GameBlackForm") != null, 10));
        var fade = (GameBlackForm)h.Form("GameBlackForm")!.Logic;
        int updates = Math.Max(1, (int)MathF.Round(fade.CurTime / GameBlackForm.Step));
        float lastAlpha = 1f;
        while (h.Form("GameBlackForm") != null && updates < 100)
        {
            lastAlpha = fade.m_Image!.color.a;
            h.Host.Step();
            updates++;
            if (h.Form("GameBlackForm") != null) Assert.True(fade.m_Image.color.a < lastAlpha);
        }
        Assert.Equal(61, updates);
        Assert.True(lastAlpha < 0.05f);
    }
}
