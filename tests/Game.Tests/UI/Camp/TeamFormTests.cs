/*
 * Runs the team screen inside a CampPeopleWorld, with the player's saved hero list as its input.
 * Each test writes that list through Team, along with any equipment or ability figures, before it
 * opens the form, then steps frames and reads the slots, panels and popup back. Two tests also
 * read the stop holds counted on the shared Chaptercontroller, and the last one swaps the resource
 * backend for Icons to follow what is loaded and given back.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI.Camp;

/// <summary>The hero-team screen on its template: which heroes get slots, its one stop hold, night, the piece popup and the teammate panel.</summary>
public class TeamFormTests
{
    /// <summary>
    /// An ability list that is not exactly four long is replaced by four zeros, so a call without
    /// one still gives a record with all four figures.
    /// </summary>
    static HeroData Hero(int id, int cur, int max, params int[] ability) =>
        new() { Id = id, CurHp = cur, MaxHp = max, NameID = 0, Ability = ability.Length == 4 ? ability : new int[4] };

    /// <summary>
    /// Replaces the saved list: the main hero goes to index 0 and teammate i, with id 20000 + i, to
    /// index i + 1, so Datas[2] is hero 20001. deadAt counts teammates from zero and gives that one
    /// 0 hit points; -1 matches none.
    /// </summary>
    static void Team(CampPeopleWorld w, int teammates, int deadAt = -1)
    {
        var heroes = w.H.Player.heros.Datas;
        heroes.Clear();
        heroes.Add(Hero(PlayerDataModule.MainHeroId, 500, 500));
        for (int i = 0; i < teammates; i++)
            heroes.Add(Hero(20000 + i, i == deadAt ? 0 : 100 + i, 200));
    }

    /// <summary>
    /// Gives the role id only for a slot whose data has hit points above zero and whose m_Null
    /// object is active; anything else counts as empty and gives null.
    /// </summary>
    static int? Shown(TeamFormItem? slot) => slot!.m_Data is { hp: > 0 } d && slot.m_Null!.activeSelf ? d.roleId : null;

    /// <summary>
    /// In the first row 11 teammates are saved and the one at index 2 is dead, so the slots must
    /// hold 20000, 20001 and 20003 to 20008, while 20009 and 20010 find no room. In the second only
    /// the main hero exists and all eight slots are empty.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]
    [InlineData(0, -1)]
    public void Living_teammates_fill_the_eight_slots_in_save_order_and_the_rest_stay_empty(int teammates, int deadAt)
    {
        using var w = new CampPeopleWorld();
        Team(w, teammates + (deadAt >= 0 ? 1 : 0), deadAt);
        var form = w.H.Open<TeamForm>(UIFormId.TeamForm);
        w.H.Frames(1);

        Assert.Equal(PlayerDataModule.MainHeroId, Shown(form.transform.Find(TeamForm.MePath)!.gameObject.GetComponent<TeamFormItem>()));
        var expected = Enumerable.Range(0, teammates + (deadAt >= 0 ? 1 : 0)).Where(i => i != deadAt).Take(8).Select(i => (int?)(20000 + i)).ToList();
        while (expected.Count < 8) expected.Add(null);
        var slots = Enumerable.Range(1, 8).Select(n => form.transform.Find("Team/" + n)!.gameObject.GetComponent<TeamFormItem>()).ToList();
        Assert.Equal(expected, slots.Select(Shown));
        Assert.All(slots.Where(s => s!.m_Data == null), s => Assert.False(s!.m_Head!.gameObject.activeSelf));
        Assert.True(form.m_Equips!.gameObject.activeSelf);
        Assert.False(form.m_Info!.gameObject.activeSelf);
    }

    [Fact]
    public void It_holds_the_game_once_while_open_and_night_closes_it_and_lets_go()
    {
        using var w = new CampPeopleWorld();
        Team(w, 1);
        // The second round shows that a reopened form takes its hold again, and still just one.
        for (int round = 0; round < 2; round++)
        {
            var form = w.H.Open<TeamForm>(UIFormId.TeamForm);
            w.H.Frames(2);
            Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
            w.H.Close(form);
            w.H.Frames(1);
            Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        }

        GlobalTime.Instance.SetTimeToCurrentDayNight();
        Assert.True(GlobalTime.Instance.InNight());
        w.H.Open<TeamForm>(UIFormId.TeamForm);
        w.H.Frames(2);
        Assert.False(HudWorld.IsOpen(UIFormId.TeamForm));
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    [Fact]
    public void A_worn_piece_opens_its_popup_with_endurance_cut_to_whole_numbers_under_the_workshop_captions()
    {
        using var w = new CampPeopleWorld();
        Team(w, 0);
        var piece = EquipData.CreateNew(703001);
        piece.FixTime = 2;     // the third maximum of its row: 80
        piece.Endure = 37.9f;
        w.H.Player.GainEquip(piece);
        var form = w.H.Open<TeamForm>(UIFormId.TeamForm);
        w.H.Frames(2);

        var slot = form.m_Equips!.Items[0];
        Assert.True(slot.transform.Find(TeamFromEquipItem.TruePath)!.gameObject.activeSelf);
        Assert.False(form.m_Equips.Items[1].transform.Find(TeamFromEquipItem.TruePath)!.gameObject.activeSelf);
        // The bar uses the uncut endurance, 37.9 / 80 = 0.474, while the popup below shows 37; a
        // bar filled from the cut figure would be 0.4625 and fail at three decimals.
        Assert.Equal(37.9f / 80f, slot.transform.Find(TeamFromEquipItem.ProgressPath)!.gameObject.GetComponent<Image>()!.fillAmount, 3);
        CampPeopleWorld.Tap(slot.gameObject);
        w.H.Frames(1);

        Assert.True(form.m_Popup!.gameObject.activeSelf);
        // Captioned as the workshop's popup captions the same figures.
        var row = piece.Table!;
        Assert.Equal(CampTexts.Format(CampTexts.EnduranceFormat, 37, 80), form.m_Popup.Durability!.text);
        Assert.Equal(CampTexts.Format(CampTexts.AttackFormat, row.Atk), form.m_Popup.Atk!.text);
        Assert.Equal(CampTexts.Format(CampTexts.DefenceFormat, 4), form.m_Popup.Def!.text);
        Assert.Equal(CampTexts.Format(CampTexts.HpFormat, row.HP), form.m_Popup.HP!.text);
        CampPeopleWorld.Tap(form.m_Popup.m_CloseButton!.gameObject);
        w.H.Frames(1);
        Assert.False(form.m_Popup.gameObject.activeSelf);
    }

    [Fact]
    public void A_teammate_without_a_role_out_shows_its_saved_record_in_the_info_panel()
    {
        using var w = new CampPeopleWorld();
        Team(w, 2);
        w.H.Player.heros.Datas[2].Ability = new[] { 37, 80, 5, 100 };
        w.H.Player.heros.Datas[2].MaxHp = 321;
        var form = w.H.Open<TeamForm>(UIFormId.TeamForm);
        w.H.Frames(2);

        CampPeopleWorld.Tap(form, "Team/2");
        w.H.Frames(1);
        var info = form.m_Info!;
        Assert.True(info.gameObject.activeSelf);
        Assert.False(form.m_Equips!.gameObject.activeSelf);
        Assert.Equal(new[] { "37", "80", "5", "100" }, info.m_AbilityNum.Select(t => t!.text));
        // Each bar fills by its figure over 100, so 37 gives 0.37; rounding to three places
        // removes float error before the exact comparison.
        Assert.Equal(new[] { 0.37f, 0.8f, 0.05f, 1f }, info.m_AbilityImage.Select(i => (float)Math.Round(i!.fillAmount, 3)));
        Assert.Equal("321", info.m_HP!.text);
        Assert.False(info.m_UseButton!.interactable);
        Assert.True(form.Slot(2)!.Selected);
        Assert.False(form.Me!.Selected);

        CampPeopleWorld.Tap(form, TeamForm.MePath);
        w.H.Frames(1);
        Assert.True(form.m_Equips.gameObject.activeSelf);
        Assert.False(form.Slot(2)!.Selected);
    }

    [Fact]
    public void The_hud_team_button_once_unlocked_opens_the_screen_by_day_and_not_at_night()
    {
        using var w = new CampPeopleWorld();
        Team(w, 1);
        w.H.OpenUI.RefreshOpenUIData(OpenUIDataEnum.TeamMate);
        var hud = w.H.Open<MainFightForm>(UIFormId.MainFightForm);
        w.H.Frames(2);
        var button = hud.TeamGo!;

        GlobalTime.Instance.SetTimeToCurrentDayNight();
        CampPeopleWorld.Tap(button);
        // The same wait is used by day below, where it is long enough for the form to open, so a
        // closed form here means the tap was refused.
        w.H.Frames(3);
        Assert.False(HudWorld.IsOpen(UIFormId.TeamForm));

        GlobalTime.Instance.SetTimeToNextDayMorning();
        CampPeopleWorld.Tap(button);
        w.H.Frames(3);
        Assert.True(HudWorld.IsOpen(UIFormId.TeamForm));
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
    }

    /// <summary>Every icon loads, a frame later; what was unloaded is kept.</summary>
    sealed class Icons : IResourceBackend
    {
        readonly IResourceBackend m_Rest;
        public readonly List<object> Unloaded = new();
        public Icons(IResourceBackend rest) { m_Rest = rest; }

        public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
        {
            // Calls success at once, inside LoadAsset, with a new 4 by 4 texture for each request
            // (64 bytes, four a pixel), so no icon file is needed; other assets still come from
            // the wrapped backend.
            if (assetName.EndsWith(".png")) success(assetName, new Texture2D(4, 4, new byte[64]), 0f, userData);
            else m_Rest.LoadAsset(assetName, assetType, priority, success, failure, userData);
        }

        public void UnloadAsset(object asset) { Unloaded.Add(asset); m_Rest.UnloadAsset(asset); }
        public GameObject? Instantiate(object asset, Transform? parent) => m_Rest.Instantiate(asset, parent);
    }

    [Fact]
    public void Closing_gives_back_every_head_weapon_and_piece_icon_it_loaded()
    {
        using var w = new CampPeopleWorld();
        Team(w, 2);
        w.H.Player.heros.Datas[1].CurWeaponItemID = 101001;
        w.H.Player.heros.Datas[1].Weapon1 = new WeaponItemData(101001, 1, 0, 0);
        w.H.Player.GainEquip(703001);
        var icons = new Icons(ResourceComponent.Backend);
        // Must be in place before the form opens, or its icon loads would bypass the recorder.
        ResourceComponent.Backend = icons;
        var form = w.H.Open<TeamForm>(UIFormId.TeamForm);
        w.H.Frames(2);
        // ToList copies the assets now, while the form is open, so the check after Close does not
        // depend on what closing does to the m_Asset lists.
        var loaded = new[] { form.Me!, form.Slot(1)!, form.Slot(2)! }.SelectMany(s => s.m_Asset).Concat(form.m_Equips!.Items[0].m_Asset).ToList();
        // Heads of the hero and two teammates, one weapon, one worn piece.
        Assert.Equal(5, loaded.Count);

        w.H.Close(form);
        w.H.Frames(1);
        Assert.All(loaded, icon => Assert.Contains(icon, icons.Unloaded));
    }
}
