/*
 * Sets up a HudWorld for the camp screens, with an empty camp save that tests fill through Npc
 * before they open a form. Tap then presses what is shown, and Info gives back the log lines
 * written since set-up.
 */
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Camp;

/// <summary>The HUD world with the camp save, the tables the camp screens read and the shipped assignment and team templates.</summary>
sealed class CampPeopleWorld : IDisposable
{
    public readonly HudWorld H;
    public readonly CampDataModule Camp;

    public CampPeopleWorld()
    {
        H = new HudWorld();
        foreach (var table in new[] { "Role", "Item", "Equip", "Weapon" }) H.S.LoadTable(table);
        foreach (var name in new[] { "SurvivorDistributionFrom", "TeamForm" })
            H.S.Resources.Add(AssetUtility.FormPath(name), HudWorld.Shipped(name));
        H.S.Save.RegistDataModule<CampDataModule>();
        Camp = H.S.Save.GetDataModule<CampDataModule>()!;
        // Starts from nobody in camp, so that a test's counts cover only its own people.
        Camp.Data.NpcInCamp.Clear();
        H.S.LogLines.Clear();
    }

    /// <summary>An NPC with these four abilities in a group.</summary>
    public NpcData Npc(int roleId, CampGroup group, params int[] ability)
    {
        Camp.SetNpcInCamp(roleId, ability);
        // Takes the last entry, relying on SetNpcInCamp to append the person it adds.
        var npc = Camp.Data.NpcInCamp[^1];
        npc.Group = group;
        return npc;
    }

    public static void Tap(GameObject go)
    {
        // A hidden object still has a position, so tapping it would fail in a less obvious way.
        Assert.True(go.activeInHierarchy, $"'{go.name}' is not shown");
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go));
    }

    public static void Tap(Component form, string path)
    {
        var t = form.transform.Find(path);
        Assert.True(t != null, $"no '{path}'");
        Tap(t!.gameObject);
    }

    public IEnumerable<string> Info => H.S.LogLines.Select(l => l.Text);

    public void Dispose() => H.Dispose();
}
