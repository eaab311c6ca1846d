/*
 * Checks two full-screen forms through a running SceneHarness: the tip on the loading card and the
 * timed fade of the black form. Both tests first bring the game to the menu, then work on the
 * form's logic object, one by toggling its visibility and the other by stepping frames.
 */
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
        // Stops once as many different texts were seen as there are tips; 40 is a cap, so a card
        // that repeats itself fails the comparison below instead of looping on.
        for (int i = 0; i < 40 && seen.Count < tips.Length; i++)
        {
            loading.Visible = true;
            seen.Add(loading.Tips!.text);
            loading.Visible = false;
        }
        Assert.Equal(tips.OrderBy(t => t), seen.OrderBy(t => t));
    }

    [Fact]
    public void BlackFade_WithNoOpenData_ClearsOverTwoSecondsOfFrameTime_AndThenCloses()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1));
        h.RunUntil<ProMenu>();
        Game.UI.OpenUIForm(UIFormId.GameBlackForm);
        // The template loads in a later frame; the first update may come in that frame.
        Assert.True(h.Host.StepUntil(() => h.Form("GameBlackForm") != null, 10));
        var fade = (GameBlackForm)h.Form("GameBlackForm")!.Logic;
        float frame = h.Host.FrameDelta;
        // Counts the frames the fade has already run, at least one, so the total below covers the
        // whole fade.
        int updates = Math.Max(1, (int)MathF.Round(fade.CurTime / frame));
        float lastAlpha = 1f;
        while (h.Form("GameBlackForm") != null && updates < 400)
        {
            // Read before the step, because the step may close the form.
            lastAlpha = fade.m_Image!.color.a;
            h.Host.Step();
            updates++;
            if (h.Form("GameBlackForm") != null) Assert.True(fade.m_Image.color.a < lastAlpha);
        }
        // Two seconds of frames, then the frame that passes them closes it.
        Assert.InRange(updates, (int)MathF.Round(GameBlackForm.DefaultSeconds / frame), (int)MathF.Round(GameBlackForm.DefaultSeconds / frame) + 2);
        Assert.True(lastAlpha < 0.05f);
    }
}
