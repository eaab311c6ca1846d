using Ashveil.Engine;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.Services;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Camp;

/// <summary>
/// The HUD world with the Item, Equip and Compose tables, the workshop and crafting bench templates, a camp
/// module, the main hero in control and recorded toasts. Bag, depository, stored and worn equipment and the
/// camp crew start empty.
/// </summary>
sealed class BenchWorld : IDisposable
{
    public readonly HudWorld H;
    public readonly ToastRecorder Toasts = new();
    public readonly Role Hero;
    public readonly CampDataModule Camp;
    readonly GameServices.Scope m_Scope;

    /// <summary>extraEquip, compose: rows added to the shipped Equip table, or replacing the shipped Compose rows.</summary>
    public BenchWorld(string[]? extraEquip = null, string[]? compose = null)
    {
        H = new HudWorld();
        H.S.LoadTable("Item");
        Put("Equip", extraEquip ?? Array.Empty<string>(), keepRows: true);
        Put("Compose", compose ?? Array.Empty<string>(), keepRows: compose == null);
        foreach (var name in new[] { "WorkshopForm", "ComposeForm" })
            H.S.Resources.Add(AssetUtility.FormPath(name), HudWorld.Shipped(name));
        H.S.Save.RegistDataModule<CampDataModule>();
        Camp = H.S.Save.GetDataModule<CampDataModule>()!;
        Camp.Data.NpcInCamp.Clear();
        Camp.Data.TimeTasks.Clear();
        m_Scope = GameServices.Override(toasts: Toasts);
        Hero = H.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = Hero;
        Bag.ItemsInBag1.Clear();
        Bag.ItemsInDepository.Clear();
        Bag.EquipItems.Clear();
        Player.heros.EquipDatas.Clear();
        GlobalTime.Instance.CurrentTime = 100000;
        H.S.LogLines.Clear();
    }

    void Put(string table, string[] rows, bool keepRows)
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv")).Where(l => l.Length > 0);
        if (!keepRows) lines = lines.Take(2);
        var compiled = Ashveil.TableCompiler.Compiler.Compile(table, string.Join("\n", lines.Concat(rows)) + "\n");
        Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
        H.S.PutTable(table, compiled.Bytes!);
    }

    public InventoryDataModule Bag => H.Bag;
    public PlayerDataModule Player => H.Player;
    public List<EquipData> Worn => Player.heros.EquipDatas;

    /// <summary>Workshop crew with these crafting skills.</summary>
    public void Crew(params int[] skills)
    {
        foreach (int s in skills)
        {
            Camp.SetNpcInCamp(10022, new[] { 0, 0, s, 0 });
            Camp.Data.NpcInCamp[^1].Group = CampGroup.WorkShop;
        }
    }

    /// <summary>"id:count" stacks into the bag and the depository.</summary>
    public void Hold(string bag, string depository = "")
    {
        UI.Bag.BagWorld.Fill(Bag.ItemsInBag1, ItemState.InBag, bag);
        UI.Bag.BagWorld.Fill(Bag.ItemsInDepository, ItemState.InDepository, depository);
    }

    public (int Bag, int Depository) Count(int id) => (Bag.GetBag1ItemCount(id), Bag.GetDepositoryItemCount(id));

    public static string Text(int id) => GameServices.Texts.GetText(id);

    /// <summary>Taps the middle of an object on the screen and lets the frame run.</summary>
    public void Tap(GameObject go)
    {
        Assert.True(go.activeInHierarchy, go.name + " is not shown");
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go));
        H.Frames(1);
    }

    public void Frames(int n) => H.Frames(n);

    /// <summary>Scrolls a list to its last rows, as a player drags it up.</summary>
    public void ScrollToEnd(Behaviour list)
    {
        list.GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        H.Frames(1);
    }

    public WorkshopForm OpenWorkshop() => H.Open<WorkshopForm>(UIFormId.WorkshopForm);

    public ComposeForm OpenCompose() => H.Open<ComposeForm>(UIFormId.ComposeForm);

    public IEnumerable<string> Problems => H.Problems;

    public bool Logged(string part) => H.S.LogLines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        m_Scope.Dispose();
        H.Dispose();
    }
}
