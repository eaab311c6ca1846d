using System.Collections;
using Ashveil.Engine;

namespace Ashveil;

// A survivor touched by the controlled hero joins the team and leaves the scene a little later.
public sealed partial class Role
{
    public const float RescueHideDelay = 3f;

    /// <summary>Set when a survivor has been rescued: the road's survivor controller drops it.</summary>
    public bool m_RescueDelete;

    void CheckSurvivorRescue(Collision collision)
    {
        if (Camp != CampType.Survivor || m_Death || m_RescueDelete) return;
        var other = collision.gameObject;
        if (other == null || other.layer != Layers.Hero) return;
        var hero = other.GetComponent<Role>();
        if (hero == null || !ReferenceEquals(hero, Chaptercontroller.Instance.HeroInCtrl)) return;
        UseCollider(false);
        // With its collider off the street no longer holds it up: it is held where it was until it goes.
        UseGravity(false);
        ResetGravityVelocity();
        m_MoveObject.OnWallPos();
        m_MoveObject.SetBlcokMove(true);
        m_RescueDelete = true;
        StopDialog();
        // There is one bubble form: whoever holds it gives it up, so the thanks are said now and the other line waits its turn.
        CloseDialogForm();
        var talk = m_RoleData?.Table?.TrashTalk;
        if (talk != null && talk.Count > 1) AimTools.RolePlayDialog(this, talk[1]);
        StartCoroutine(CorDelayHideSurvivor());
        int heroId = m_RoleData?.Table?.NPC2HERO ?? 0;
        var module = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (heroId > 0 && module != null) module.GainHero(heroId, true);
        else Log.Warning("Survivor {0} was rescued but names no hero to join ({1}).", m_RoleData?.TypeId ?? 0, heroId);
    }

    /// <summary>The dialogue played over this role, if any; one at a time.</summary>
    public IRoleDialog? m_Dialog;

    void StopDialog()
    {
        m_Dialog?.Abort();
        m_Dialog = null;
    }

    IEnumerator CorDelayHideSurvivor()
    {
        yield return new WaitForSeconds(RescueHideDelay);
        UseCollider(true);
        // Its thanks take their own bubble with them; whoever holds the form by now keeps it.
        StopDialog();
        OnDead(null);
    }

    static void CloseDialogForm()
    {
        var ui = Game.UI;
        if (ui != null) ui.CloseUIForm(ui.GetUIForm(UIFormId.DialogForm));
    }
}
