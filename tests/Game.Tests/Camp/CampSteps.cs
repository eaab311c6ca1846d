using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>
/// What a player does at the camp's stations, by the stick's keys and the pointer, shared by the camp and the
/// journey scenarios: walking into a station until its form opens, the board's move of a survivor, the workshop's
/// making and wearing.
/// </summary>
static class CampSteps
{
    static readonly KeyCode[] s_Keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };

    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    public static StandOpenUI Station(string name) => GameObject.Find("Camp_Node/" + name)!.GetComponent<StandOpenUI>()!;

    public static void Until(LaunchRig rig, Func<bool> done, int frames, string what) => Assert.True(rig.Host.StepUntil(done, frames), what + "\n" + rig.AllLogs);

    /// <summary>Holds the keys that walk the hero toward the point until it is there (or the stop says so), then lets go.</summary>
    public static void WalkTo(LaunchRig rig, Vector3 to, string where, Func<bool>? there = null)
    {
        // The camera looks 15° round: the stick's right is heading 15°, its up heading 105°.
        var right = new Vector2(MathF.Cos(15f * MathF.PI / 180f), MathF.Sin(15f * MathF.PI / 180f));
        var up = new Vector2(-right.Y, right.X);
        bool Arrived()
        {
            var p = Hero.CachedTransform.position;
            var d = new Vector2(to.X - p.X, to.Z - p.Z);
            if (there != null ? there() : d.Length() < 0.6f) return true;
            float x = Vector2.Dot(d, right), y = Vector2.Dot(d, up);
            InputFeed.SetKey(KeyCode.D, x > 0.2f);
            InputFeed.SetKey(KeyCode.A, x < -0.2f);
            InputFeed.SetKey(KeyCode.W, y > 0.2f);
            InputFeed.SetKey(KeyCode.S, y < -0.2f);
            return false;
        }
        Until(rig, Arrived, 60 * 12, "the hero never reached " + where + $" at {to}, standing at {Hero.CachedTransform.position}");
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
    }

    public static void Tap(LaunchRig rig, GameObject go)
    {
        Assert.True(go.activeInHierarchy, go.name + " is not shown");
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go));
        rig.Host.Step(2);
    }

    /// <summary>Waits for the form a station asked for.</summary>
    public static T WaitForm<T>(LaunchRig rig, UIFormId id, int frames) where T : UGuiForm
    {
        Until(rig, () => Game.UI.GetUIForm(id) is T, frames, id + " open");
        rig.Host.Step(2);
        return (T)Game.UI.GetUIForm(id)!;
    }

    /// <summary>Stands at the station until its form opens.</summary>
    public static T OpenStation<T>(LaunchRig rig, string station, UIFormId id) where T : UGuiForm
    {
        var stand = Station(station);
        Assert.Equal(id, stand.m_FormId);
        WalkTo(rig, stand.transform.position, "the station " + station, () => stand._opening || Game.UI.GetUIForm(id) != null);
        return WaitForm<T>(rig, id, 60 * 3);
    }

    /// <summary>The assignment board: the survivor's card tapped over from the tents to the workshop, confirmed, the board shut.</summary>
    public static void AssignToWorkshop(LaunchRig rig, int roleId)
    {
        var assign = OpenStation<SurvivorDistributionFrom>(rig, "Board_Assign", UIFormId.SurvivorDistributionFrom);
        var card = assign._allItem.Find(c => c.Data!.RoleID == roleId);
        Assert.True(card != null, $"no card of {roleId} on the board: {string.Join(",", assign._allItem.Select(c => c.Data!.RoleID))}");
        Tap(rig, card!.gameObject);
        Tap(rig, assign.transform.Find("Card/Confirm")!.gameObject);
        Until(rig, () => Game.UI.GetUIForm(UIFormId.SurvivorDistributionFrom) == null, 30, "the board closed");
        Assert.True(rig.Logged(string.Format(SurvivorDistributionFrom.MoveLog, roleId, CampGroup.Tent, CampGroup.WorkShop)), rig.AllLogs);
    }

    /// <summary>
    /// The workshop's maker of the piece scrolled into view and tapped; a piece that takes time is waited for on
    /// the camp's clock. The new piece in the store is returned.
    /// </summary>
    public static EquipData Make(LaunchRig rig, WorkshopForm workshop, int equipId)
    {
        var inventory = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        int stored = inventory.EquipItems.Count;
        var makers = workshop.m_EquipsMaker!;
        int index = makers.Items.FindIndex(i => i.Table!.Id == equipId);
        Assert.True(index >= 0, $"the workshop makes no {equipId}");
        var item = makers.Items[index];
        makers.GetComponent<ScrollRect>()!.verticalNormalizedPosition = makers.Items.Count > 1 ? 1f - index / (float)(makers.Items.Count - 1) : 1f;
        rig.Host.Step(1);
        Assert.Equal(EquipMakeItem.ItemState.CanMake, item.CurrentState);
        Tap(rig, item.m_MakeBtn!.gameObject);
        // Days of making at the camp's 60 game seconds a second.
        Until(rig, () => item.CurrentState == EquipMakeItem.ItemState.CanMake && inventory.EquipItems.Count == stored + 1, 60 * 60 * 5, $"{equipId} made");
        var made = inventory.EquipItems[^1];
        Assert.Equal(equipId, made.EquipID);
        return made;
    }

    /// <summary>The workshop's equipment page: the piece tapped and put on.</summary>
    public static void Wear(LaunchRig rig, WorkshopForm workshop, EquipData piece)
    {
        Tap(rig, workshop.m_TabGroup!.Tabs.Single(t => t.m_Tag == WorkshopForm.EquipTab).gameObject);
        Tap(rig, workshop.m_EquipItems!.Entries().Single(e => ReferenceEquals(e.Data, piece)).gameObject);
        Tap(rig, workshop.m_Pop!.OnBtn!.gameObject);
    }

    public static void CloseWorkshop(LaunchRig rig, WorkshopForm workshop)
    {
        Tap(rig, workshop.transform.Find("Card/CloseBtn")!.gameObject);
        Until(rig, () => Game.UI.GetUIForm(UIFormId.WorkshopForm) == null, 30, "the workshop closed");
    }
}
