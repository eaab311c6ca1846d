using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.UI;

/// <summary>
/// The stop and slow holds as handles: each gives its hold back once, none gives back what a clear or a new run
/// took away, and the forms that hold the game let it run again only when the last hold goes.
/// </summary>
public class TimeHoldTests
{
    static bool SaysTimeScale(string text) => text.Contains("time scale = 0", StringComparison.Ordinal) || text.Contains("floor hold", StringComparison.Ordinal);

    /// <summary>
    /// "s:a" takes a stop hold as a, "w:a" a slow one, "f:a" a story pause's floor stop; "-a" disposes a; "clear"
    /// clears every hold as a cleared pass does, "reset" starts a new run, "set" sets the counts to one stop directly.
    /// </summary>
    [Theory]
    [InlineData("s:a -a -a", 0, 0, 1f)]
    [InlineData("s:a s:b -a -a", 1, 0, 0f)]
    [InlineData("s:a s:b -b -b -a", 0, 0, 1f)]
    [InlineData("s:a w:b -a", 0, 1, 0.2f)]
    [InlineData("w:a s:b -a -a", 1, 0, 0f)]
    [InlineData("s:a clear s:b -a", 1, 0, 0f)]
    [InlineData("w:a clear w:b -a -a", 0, 1, 0.2f)]
    [InlineData("w:a reset w:b -a", 0, 1, 0.2f)]
    [InlineData("s:a reset -a", 0, 0, 1f)]
    [InlineData("f:a s:b -b", 1, 0, Chaptercontroller.FloorScale)]
    [InlineData("f:a clear s:b -a -a", 1, 0, 0f)]
    [InlineData("s:a set -a", 1, 0, 0f)]
    public void A_hold_is_given_back_once_and_never_after_the_holds_were_cleared_over_it(string steps, int stops, int slows, float scale)
    {
        using var s = new Ashveil.Tests.Services.Services();
        var c = Chaptercontroller.Instance;
        c.ClearTime();
        var held = new Dictionary<string, TimeHold>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "clear": c.ClearTime(); break;
                case "reset": EngineLoop.Reset(); break;
                case "set": c.SetHolds(1, 0); c.CalcTimeScale(); break;
                default:
                    if (step[0] == '-') { held[step[1..]].Dispose(); break; }
                    string name = step[2..];
                    held[name] = step[0] switch { 's' => c.StopTime(), 'w' => c.SlowTime(), _ => c.StopTimeAtFloor() };
                    break;
            }
        }
        Assert.Equal((stops, slows, scale), (c.StopHolds, c.SlowHolds, Time.timeScale));
        Assert.True(c.FloorHolds <= c.StopHolds);
        Assert.DoesNotContain(s.LogLines, l => SaysTimeScale(l.Text));
        foreach (var (name, hold) in held)
            if (steps.Contains("-" + name, StringComparison.Ordinal)) Assert.False(hold.Held, name + " still holds");
        c.ClearTime();
    }

    public enum Holder { Bag, Team, Pause, Talent, BigBeeper, WeaponPicker, Map }

    /// <summary>How a holder opens, closes the way the player closes it, and goes with its screen.</summary>
    sealed record Shape(TimeHold.Kind Kind, Action Open, Action Close, Action TearDown);

    /// <summary>
    /// Each holder in a running fight, with another hold beside it: two holding at once (the other a second holder
    /// that stops the game), the holds cleared between its taking and its giving back as a pass cleared by the map's
    /// walk clears them, and closed twice and then torn down. The game runs again only when the last hold goes, and
    /// no count goes below none.
    /// </summary>
    [Theory]
    [InlineData(Holder.Bag)]
    [InlineData(Holder.Team)]
    [InlineData(Holder.Pause)]
    [InlineData(Holder.Talent)]
    [InlineData(Holder.BigBeeper)]
    [InlineData(Holder.WeaponPicker)]
    [InlineData(Holder.Map)]
    public void A_holder_gives_back_its_own_hold_once_whatever_else_holds_or_clears(Holder holder)
    {
        using var rig = new LaunchRig();
        var hud = EnterFight(rig);
        var c = Chaptercontroller.Instance;
        var shape = ShapeOf(holder, rig, hud);
        var partner = ShapeOf(holder == Holder.BigBeeper ? Holder.Pause : Holder.BigBeeper, rig, hud);
        bool stop = shape.Kind == TimeHold.Kind.Stop;
        int Mine() => stop ? c.StopHolds : c.SlowHolds;
        float alone = stop ? 0f : 0.2f;
        TimeHold Other() => stop ? c.StopTime() : c.SlowTime();

        // Two at once: the first closed leaves the game held by the second.
        shape.Open();
        partner.Open();
        Assert.Equal((0f, stop ? 2 : 1), (Time.timeScale, c.StopHolds));
        shape.Close();
        Assert.Equal((0f, 1), (Time.timeScale, c.StopHolds));
        partner.Close();
        Assert.Equal((1f, 0, 0), (Time.timeScale, c.StopHolds, c.SlowHolds));

        // Cleared between taking and giving back: the close gives back nothing of the hold taken since.
        shape.Open();
        Assert.Equal((alone, 1), (Time.timeScale, Mine()));
        c.ClearTime();
        var other = Other();
        shape.Close();
        Assert.Equal((alone, 1), (Time.timeScale, Mine()));
        other.Dispose();
        Assert.Equal((1f, 0), (Time.timeScale, Mine()));

        // Closed twice, then torn down: one hold given back, the other holder's kept.
        other = Other();
        shape.Open();
        Assert.Equal(2, Mine());
        shape.Close();
        shape.Close();
        Assert.Equal((alone, 1), (Time.timeScale, Mine()));
        shape.TearDown();
        Assert.Equal((alone, 1), (Time.timeScale, Mine()));
        other.Dispose();
        Assert.Equal((1f, 0, 0), (Time.timeScale, c.StopHolds, c.SlowHolds));
        Assert.DoesNotContain(rig.Logs, l => SaysTimeScale(l.Text));
    }

    static MainFightForm EnterFight(LaunchRig rig)
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), rig.AllLogs);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(1002);
        Assert.True(rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }
            && Chaptercontroller.Instance.HeroInCtrl is { Visible: true }, 600), rig.AllLogs);
        // The hero is kept from harm: a death would close some holders on its own.
        Chaptercontroller.Instance.HeroInCtrl!.AddBuff(MainFightForm.DebugProtectBuffId);
        return ((ProFight)Game.Procedure.CurrentProcedure!).HudForm!;
    }

    static Shape ShapeOf(Holder holder, LaunchRig rig, MainFightForm hud)
    {
        switch (holder)
        {
            case Holder.BigBeeper:
                var big = hud.m_BigBeeper!;
                return new(TimeHold.Kind.Stop, () => big.Show(-1, null), big.Close, () => Game.UI.CloseUIForm(hud));
            case Holder.WeaponPicker:
                var picker = hud.m_WeaponSelector!;
                return new(TimeHold.Kind.Slow, picker.OnShow, picker.OnHide, () =>
                {
                    EngineObject.Destroy(picker.gameObject);
                    rig.Host.Step(1);
                });
        }
        var (id, kind) = holder switch
        {
            Holder.Bag => (UIFormId.InventoryForm, TimeHold.Kind.Slow),
            Holder.Team => (UIFormId.TeamForm, TimeHold.Kind.Stop),
            Holder.Pause => (UIFormId.FightFightPauseForm, TimeHold.Kind.Stop),
            Holder.Talent => (UIFormId.TalentChooseForm, TimeHold.Kind.Stop),
            _ => (UIFormId.MapForm, TimeHold.Kind.Stop),
        };
        UGuiForm? form = null;
        return new(kind, () =>
        {
            Assert.NotNull(Game.UI.OpenUIForm(id, holder == Holder.Bag ? false : null));
            Assert.True(rig.Host.StepUntil(() => Game.UI.GetUIForm(id) != null, 120), id + " did not open\n" + rig.AllLogs);
            form = Game.UI.GetUIForm(id);
        }, () => form!.Close(), () =>
        {
            EngineObject.Destroy(form!.gameObject);
            rig.Host.Step(1);
        });
    }
}
