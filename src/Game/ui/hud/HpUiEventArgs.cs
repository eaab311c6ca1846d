/*
 * Carries one update through the event system to HpUiRouter, which finds the bars by RoleId, and
 * on to HpUI.OnChange, which picks the action by TipsType.
 */
using System.Numerics;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>An update of one role's overhead bar (and of the weapon panel for the main hero). Nothing is reset on release.</summary>
public sealed class HpUiEventArgs : GameEventArgs<HpUiEventArgs>
{
    public int RoleId { get; set; }
    /// <summary>
    /// Its meaning hangs on TipsType: with Hide, 1 shows the bar and any other value hides it.
    /// </summary>
    public int IntValue { get; set; }
    public int IntValue1 { get; set; }
    public float FloatValue { get; set; }
    public Vector3 Position { get; set; }
    public HpUI.eTips TipsType { get; set; }

    /// <summary>
    /// A reused instance keeps its old values: after CreateWithPos, IntValue may still hold an
    /// earlier update's number, so read only what the kind's factory sets.
    /// </summary>
    public override void Clear() { }

    static HpUiEventArgs Take(int roleId, HpUI.eTips tips)
    {
        var e = ReferencePool.Acquire<HpUiEventArgs>();
        e.RoleId = roleId;
        e.TipsType = tips;
        return e;
    }

    public static HpUiEventArgs CreateWithPos(int roleId, Vector3 position)
    {
        var e = Take(roleId, HpUI.eTips.HpPosChange);
        e.Position = position;
        return e;
    }

    public static HpUiEventArgs CreateWithIntValue(int roleId, HpUI.eTips tips, int intValue)
    {
        var e = Take(roleId, tips);
        e.IntValue = intValue;
        return e;
    }

    /// <summary>
    /// Fits WeaponChange, where HpUI takes intValue as the clip size and intValue1 as the index
    /// into its ammunition widgets.
    /// </summary>
    public static HpUiEventArgs CreateWith2IntValue(int roleId, HpUI.eTips tips, int intValue, int intValue1)
    {
        var e = Take(roleId, tips);
        e.IntValue = intValue;
        e.IntValue1 = intValue1;
        return e;
    }

    public static HpUiEventArgs CreateWithIntFloat(int roleId, HpUI.eTips tips, int intValue, float floatValue)
    {
        var e = Take(roleId, tips);
        e.IntValue = intValue;
        e.FloatValue = floatValue;
        return e;
    }
}
