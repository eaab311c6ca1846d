/*
 * Fills the hero switch screen from the saved heroes and holds the game clock while it is open.
 * OnOpen takes the hold and FillCards puts one card in each free hero slot, adding a team card for
 * the hero in control. A slot counts as free when it has no child, so removed cards are detached
 * from their slot as well as destroyed. Clicks on the cards come back through the Form reference
 * each card is given.
 */
using System.Collections;
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The hero switch screen over the camp: one card per saved hero (the controlled one marked in use), the team
/// below, the day and the number of heroes. The game clock stands still while it is open; Go closes it.
/// </summary>
public class ChangeRoleForm : UGuiForm
{
    public Text? Day;
    public Text? TeamCount;
    public Button? GoBtn;
    public GameObject? RoleInfoObj;
    public GameObject? TeamInfoObj;
    /// <summary>Parents of the hero slots and of the team slots; a slot holds at most one card, as its first child.</summary>
    public Transform? AllHerosSlotContainer;
    public Transform? TeamSlotContainer;

    TimeHold? m_Hold;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Takes a hold only when none is kept, so one field never has to track two.
        m_Hold ??= Chaptercontroller.Instance.StopTime();
        if (Day != null) Day.text = string.Format(CultureInfo.InvariantCulture, "Day{0}", GlobalTime.Instance.CurentTimeDay);
        FillCards();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        ClearCards();
        TimeHold.Release(ref m_Hold);
    }

    protected override void OnDestroy()
    {
        // Covers a form destroyed while it still keeps a hold; otherwise the clock would stay
        // stopped.
        TimeHold.Release(ref m_Hold);
        base.OnDestroy();
    }

    void FillCards()
    {
        // Emptying the slots first lets a refill start again at the first slot instead of adding a
        // second set of cards.
        ClearCards();
        var heros = Game.DataModule?.GetDataModule<PlayerDataModule>()?.heros;
        if (heros == null) return;
        // Counts the saved heroes, not the cards: with four heroes and three slots it shows 4
        // while three cards appear.
        if (TeamCount != null) TeamCount.text = heros.Datas.Count.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < heros.Datas.Count; i++)
        {
            var slot = EmptySlot(AllHerosSlotContainer);
            if (slot == null || RoleInfoObj == null) break;
            var card = EngineObject.Instantiate(RoleInfoObj, slot).GetComponent<RoleInfo>();
            if (card == null) break;
            card.gameObject.SetActive(true);
            // Form and Id are set before Init runs, and the in-use mark comes after it;
            // AddTeamCard then depends on that mark.
            card.Form = this;
            card.Id = heros.Datas[i].Id;
            card.Init();
            card.SetInUse(card.Id == heros.CtrlHero);
            if (card.InUse) AddTeamCard(card.Id);
        }
    }

    void AddTeamCard(int id)
    {
        var slot = EmptySlot(TeamSlotContainer);
        if (slot == null || TeamInfoObj == null) return;
        var team = EngineObject.Instantiate(TeamInfoObj, slot).GetComponent<TeamRoleInfo>();
        if (team == null) return;
        team.gameObject.SetActive(true);
        team.Form = this;
        team.Id = id;
        team.Init();
    }

    /// <summary>
    /// Returns the first slot without a child, or null when the container is missing or full, which
    /// callers take as no room.
    /// </summary>
    static Transform? EmptySlot(Transform? container)
    {
        if (container == null) return null;
        for (int i = 0; i < container.childCount; i++)
            if (container.GetChild(i).childCount == 0) return container.GetChild(i);
        return null;
    }

    /// <summary>The cards shown, in slot order.</summary>
    public IEnumerable<RoleInfo> HeroCards => Cards<RoleInfo>(AllHerosSlotContainer);

    public IEnumerable<TeamRoleInfo> TeamCards => Cards<TeamRoleInfo>(TeamSlotContainer);

    /// <summary>
    /// Walks the slots lazily and skips empty ones, so a gap left by a removed card does not end
    /// the list.
    /// </summary>
    static IEnumerable<T> Cards<T>(Transform? container) where T : class
    {
        if (container == null) yield break;
        for (int i = 0; i < container.childCount; i++)
        {
            var slot = container.GetChild(i);
            if (slot.childCount > 0 && slot.GetChild(0).GetComponent<T>() is { } card) yield return card;
        }
    }

    public void OnHeroItemOnClick(RoleInfo pressed)
    {
        // Marks by id, which clears the mark on the other cards in the same pass.
        foreach (var card in HeroCards) card.SetInUse(card.Id == pressed.Id);
    }

    public void OnTeamItemClick(TeamRoleInfo pressed)
    {
        foreach (var card in HeroCards)
            if (card.Id == pressed.Id) { card.SetInUse(false); break; }
        pressed.Release();
        // Detaching frees the slot at once, without waiting for the destruction to take effect.
        pressed.transform.SetParent(null, false);
        EngineObject.Destroy(pressed.gameObject);
        Refresh();
    }

    public void Refresh() => StartCoroutine(RefreshAtEndOfFrame());

    static IEnumerator RefreshAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
    }

    public void InitAllHeroInfo() { }
    public void InitTeam() { }
    public void Apply() { }

    void ClearCards()
    {
        foreach (var container in new[] { AllHerosSlotContainer, TeamSlotContainer })
        {
            if (container == null) continue;
            // Only the slots' children are detached, so the slot count stays fixed and counting
            // upwards skips nothing.
            for (int i = 0; i < container.childCount; i++)
            {
                var slot = container.GetChild(i);
                if (slot.childCount == 0) continue;
                var card = slot.GetChild(0);
                // The same loop serves both containers, so each card is asked for both types and
                // the one it lacks is passed over.
                card.GetComponent<RoleInfo>()?.Release();
                card.GetComponent<TeamRoleInfo>()?.Release();
                card.SetParent(null, false);
                EngineObject.Destroy(card.gameObject);
            }
        }
    }

    /// <summary>Bound to the Go button.</summary>
    public void OnGo() => Close();
}
