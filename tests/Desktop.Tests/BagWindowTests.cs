/*
 * Opens the bag, camp, pause, talent and refill forms in a real window and saves a picture of each
 * to the temp folder. SetUp builds the UI world with its data modules and tables, Open waits for a
 * bag form to appear, and Lit counts coloured pixels in a captured frame. The single test shows
 * the forms one after another in the same host, so what it puts into the data modules stays there
 * for the later forms.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop.Tests;

/// <summary>The bag screens drawn from their templates in the window, with icons, counts and the description.</summary>
public class BagWindowTests
{
    static UIComponent SetUp()
    {
        var (_, _, ui) = Ashveil.Testing.UiWorld.Build();
        Game.InitBuiltinComponents();
        Game.InitCustomComponents();
        Game.DataModule.InitDefault();
        Game.DataModule.RegistDataModule<InventoryDataModule>();
        Game.DataTable.Manager.AssetLoader = new FileDataTableAssetLoader();
        foreach (var t in new[] { "Form", "Language", "Item", "Talent", "Weapon", "Role" }) Game.DataTable.Manager.LoadDataTable(t, DataTableLoadType.Binary, null);
        Chaptercontroller.Instance.ClearTime();
        return ui;
    }

    /// <summary>
    /// Looks for the form before each frame, up to 20 times, because a successful OpenUIForm call
    /// does not yet mean that the form can be fetched.
    /// </summary>
    static InventoryForm Open(DesktopHost host, UIComponent ui, UIFormId id, bool camp)
    {
        Assert.NotNull(ui.OpenUIForm(id, camp));
        for (int i = 0; i < 20; i++)
        {
            if (ui.GetUIForm(id) is InventoryForm form) return form;
            host.Run(1);
        }
        throw new Xunit.Sdk.XunitException($"{id} did not open");
    }

    /// <summary>
    /// Counts the clearly coloured pixels in a rectangle given in units of a 1125-wide layout. Both
    /// axes scale by the frame's width: at 750 wide, x from 100 to 1025 becomes 66 up to, but not
    /// including, 683. The far edges are clamped to the frame, so a short window cannot push the
    /// index past the buffer.
    /// </summary>
    static int Lit(byte[] rgba, int w, int h, float x0, float y0, float x1, float y1)
    {
        float s = w / 1125f;
        int n = 0;
        for (int y = (int)(y0 * s); y < Math.Min(h, (int)(y1 * s)); y++)
            for (int x = (int)(x0 * s); x < Math.Min(w, (int)(x1 * s)); x++)
            {
                int o = (y * w + x) * 4;
                // The spread between the strongest and weakest channel tells colour from grey:
                // (200, 120, 90) spreads 110 and counts, (130, 120, 115) spreads 15 and does not.
                // Alpha is left out.
                if (Math.Max(rgba[o], Math.Max(rgba[o + 1], rgba[o + 2])) - Math.Min(rgba[o], Math.Min(rgba[o + 1], rgba[o + 2])) > 60) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_bag_and_the_camp_screen_draw_their_slots_icons_and_counts()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        var cam = new GameObject("Cam");
        cam.tag = Camera.MainCameraTag;
        // This backdrop's channels lie only 0.1 apart, about 25 of 255, so it stays under Lit's
        // limit of 60 and cannot pass for an icon.
        cam.AddComponent<Camera>().backgroundColor = new EColor(0.45f, 0.5f, 0.55f, 1f);
        var ui = SetUp();
        var module = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        // Emptied first, so the picture shows the items listed here and none that the module
        // started with.
        module.ItemsInBag1.Clear();
        foreach (var (id, n) in new[] { (301001, 2), (302001, 3), (501001, 45), (501003, 7), (601001, 1) }) module.AddBagItem(id, n);
        module.ItemsInDepository.Clear();
        foreach (var (id, n) in new[] { (501004, 30), (401003, 12), (703001, 1) }) module.AddDepositoryItem(id, n);

        var bag = Open(host, ui, UIFormId.InventoryForm, false);
        host.Run(5);
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(bag.m_Bag1!.WidgetAt(2)!.gameObject));
        host.Run(5);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-bag.png")));
        var (rgba, w, h) = host.CaptureFrame();
        Assert.True(Lit(rgba, w, h, 100, 500, 1025, 1200) > 2000, "no coloured icons in the bag's slots");
        bag.Close();
        host.Run(3);

        var camp = Open(host, ui, UIFormId.InventoryForm_Camp, true);
        host.Run(5);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-bag-camp.png")));
        // Only three kinds of item were stored, so this checks the number of slots on offer, not
        // of filled ones.
        Assert.Equal(150, camp.m_Depository!.SlotCount);
        camp.Close();
        host.Run(3);

        Assert.NotNull(ui.OpenUIForm(UIFormId.FightFightPauseForm));
        host.Run(30);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-pause.png")));
        ui.CloseUIForm(ui.GetUIForm(UIFormId.FightFightPauseForm)!.UIForm);
        host.Run(3);

        Assert.NotNull(ui.OpenUIForm(UIFormId.TalentChooseForm));
        host.Run(30);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-talents.png")));
        ui.CloseUIForm(ui.GetUIForm(UIFormId.TalentChooseForm)!.UIForm);
        host.Run(3);

        Game.DataModule.RegistDataModule<PlayerDataModule>();
        var player = Game.DataModule.GetDataModule<PlayerDataModule>()!;
        // A hero is granted only when the module has none yet; the weapons below need hero data to
        // go into.
        if (player.GetHeroData(Chaptercontroller.MainHeroId) == null) player.GainHero(Chaptercontroller.MainHeroId, false);
        var hero = player.GetHeroData(Chaptercontroller.MainHeroId)!;
        hero.Weapon1 = new WeaponItemData(101001, 1, 0, 40);
        hero.Weapon2 = new WeaponItemData(102001, 1, 0, 0);
        // The same id as Weapon1 above, so the current weapon is one that the hero carries.
        hero.CurWeaponItemID = 101001;
        module.AddBagItem(501004, 4);
        Assert.NotNull(ui.OpenUIForm(UIFormId.BulletLoadForm));
        host.Run(30);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-refill.png")));
    }
}
