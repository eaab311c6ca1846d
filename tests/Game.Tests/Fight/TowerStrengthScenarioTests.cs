using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>The parts built on the camp's sign tower, in the save, give the defence's tower its whole bought strength.</summary>
[Trait("Scenario", "TowerStrength")]
public class TowerStrengthScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// A save whose camp has these parts built, then Menu → Passes → "1004": the tower stands at its base 1,200 and
    /// the parts' points together, full, and so does the HUD's bar, which then follows its hit points against that
    /// maximum; the proxy role's own maximum of 2,000 caps nothing.
    /// </summary>
    [Theory]
    [InlineData("1 2 3 4 5", 2850)]
    [InlineData("1 3 4", 2150)]
    [InlineData("", 1200)]
    public void The_defence_tower_starts_full_at_its_bought_strength(string built, int strength)
    {
        var camp = new CampDataModule();
        foreach (var part in built.Split(' ', StringSplitOptions.RemoveEmptyEntries)) camp.AddSignTowerPart(int.Parse(part));
        var record = new DataModuleManager.SaveData { DataNormal = { Time = DataModuleManager.DefaultTime, CampData = camp.GetDataJson() } };
        var text = SaveJson.Serialize(record);
        PlayerPrefs.SetString(DataModuleManager.SaveKey, text);
        PlayerPrefs.SetString(DataModuleManager.ChecksumKey, DataModuleManager.Checksum(text));
        Assert.True(PlayerPrefs.Save());

        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        Assert.Equal(built, string.Join(" ", Game.DataModule.GetDataModule<CampDataModule>()!.Data.SignTowerParts));

        var menu = ((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!;
        Tap(menu.m_LevelsButton!.gameObject);
        m_Rig.Host.Step(2);
        Tap(menu.m_LevelListNode!.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text == "1004").gameObject);
        BreakableObstacle? tower = null;
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            tower = Element.m_All.OfType<BreakableObstacle>().FirstOrDefault(e => e.SingTower && e._visualRole != null);
            return tower != null && Game.UI.GetUIForm(UIFormId.MainFightForm) != null;
        }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(2);

        var data = tower!._visualRole!.RoleData!;
        Assert.Equal((strength, strength), (data.Hp, data.MaxHp));
        Assert.Equal((strength, strength), CampDefenseController.Current!.TowerHp);
        var hud = (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;
        var line = hud.transform.Find("Normal/CampFightShow")!.GetComponent<CampFightShow>()!;
        Assert.True(line.isActiveAndEnabled);
        Assert.Equal(1f, line.m_Hp!.fillAmount);

        // A bite of 100: the bar follows the tower's own hit points against its bought maximum.
        data.Hp -= 100;
        GameEvents.Fire(this, RoleOnHittedEventArgs.CreateWithSkillInfo(0, tower._visualRole.Id, 100, 0, 0));
        m_Rig.Host.Step(2);
        Assert.Equal((strength - 100f) / strength, line.m_Hp.fillAmount, 4);
    }

    static void Tap(GameObject go) => new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go));
}
