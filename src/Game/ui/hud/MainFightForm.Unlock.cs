/*
 * Keeps five HUD controls hidden until their flag in OpenUIData is set. RefreshUILock brings them
 * all in line with the stored flags, as OnOpen does, while Unlock handles a single flag when its
 * event happens in play. Both find the control through ElementOf and share PlayUnlockAni for the
 * pulse.
 */
using Ashveil.Engine;

namespace Ashveil;

// The controls the player unlocks one by one: each shows once its saved flag is set, with a pulse the first time.
public partial class MainFightForm
{
    public const string UnlockEffect = "eff_side_01";
    public const float PulseStep = 0.5f;

    static OpenUIData? OpenUI => Game.DataModule?.GetDataModule<OpenUIData>();

    /// <summary>
    /// Without the data module this reads as locked, so a refresh hides the control.
    /// </summary>
    static bool Unlocked(OpenUIDataEnum flag) => OpenUI?.GetOpenUIData(flag) ?? false;

    /// <summary>Sets the flag; true only the first time, which is when the element pulses.</summary>
    static bool UnlockNow(OpenUIDataEnum flag) => OpenUI?.RefreshOpenUIData(flag) ?? false;

    GameObject? ElementOf(OpenUIDataEnum flag) => flag switch
    {
        OpenUIDataEnum.Weapon => m_CurrentWeapon != null ? m_CurrentWeapon.gameObject : null,
        OpenUIDataEnum.Bag => BtnBackpack,
        OpenUIDataEnum.TeamMate => TeamGo,
        OpenUIDataEnum.QuickHealth => Health,
        OpenUIDataEnum.QuickThrow => ThrowObj,
        _ => null,
    };

    /// <summary>
    /// A flag needs an entry both here and in ElementOf: one missing here is never refreshed, and
    /// one missing there yields null and is skipped.
    /// </summary>
    static readonly OpenUIDataEnum[] s_LockOrder =
        { OpenUIDataEnum.Weapon, OpenUIDataEnum.Bag, OpenUIDataEnum.TeamMate, OpenUIDataEnum.QuickHealth, OpenUIDataEnum.QuickThrow };

    public void RefreshUILock(bool initial)
    {
        foreach (var flag in s_LockOrder)
        {
            var element = ElementOf(flag);
            if (element == null) continue;
            bool on = Unlocked(flag);
            element.SetActive(on);
            // With initial false, each unlocked control pulses, even one that was already showing.
            if (on && !initial) PlayUnlockAni(element);
        }
    }

    void Unlock(OpenUIDataEnum flag)
    {
        // The flag is set before the control is looked up, so a missing control still counts as
        // unlocked, and a later refresh shows it once it exists.
        if (!UnlockNow(flag)) return;
        var element = ElementOf(flag);
        if (element == null) return;
        element.SetActive(true);
        PlayUnlockAni(element);
    }

    public void showBag() => Unlock(OpenUIDataEnum.Bag);

    void ShowPickWeapon() => Unlock(OpenUIDataEnum.Weapon);

    /// <summary>
    /// Each quick slot unlocks on its own, once bag 1 holds at least one of its item.
    /// </summary>
    void ShowPickItem()
    {
        var bag = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (bag == null) return;
        if (bag.GetBag1ItemCount(HealthItem) >= 1) Unlock(OpenUIDataEnum.QuickHealth);
        if (bag.GetBag1ItemCount(ThrowItem) >= 1) Unlock(OpenUIDataEnum.QuickThrow);
    }

    public const int HealthItem = 301001, ThrowItem = 302001;

    void GetTeamMate() => Unlock(OpenUIDataEnum.TeamMate);

    /// <summary>The element swells and shrinks twice and settles, its glow on meanwhile.</summary>
    public static void PlayUnlockAni(GameObject element)
    {
        var t = element.transform;
        var effect = t.GetTransformInChildEx(UnlockEffect);
        if (effect != null) effect.gameObject.SetActive(true);
        // Ends a pulse still running on this transform, so two sequences don't fight over its
        // scale. The new one finishes at scale 1 whatever size the old one left, after five steps
        // of 0.5, or 2.5 seconds.
        t.KillTweens();
        Tween.Sequence()
            .Append(t.TweenScale(1.2f, PulseStep))
            .Append(t.TweenScale(0.8f, PulseStep))
            .Append(t.TweenScale(1.2f, PulseStep))
            .Append(t.TweenScale(0.8f, PulseStep))
            .Append(t.TweenScale(1f, PulseStep))
            .SetTarget(t)
            .OnComplete(() =>
            {
                if (effect != null) effect.gameObject.SetActive(false);
            });
    }
}
