/*
 * Carries one command to the HUD as a pooled event record. Each Create overload goes through Take,
 * which acquires a record and sets its Type, and then fills only the fields it has arguments for.
 * MainFightForm subscribes to the EventId while open and tops up the pool in OnOpen, so senders
 * should use Create rather than new.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// One HUD command. Only <see cref="UserData"/> is cleared when the record returns to the pool: the other
/// fields keep their last values until a Create overload sets them, so a handler reads only what its
/// command's senders set.
/// </summary>
public sealed class MainFightFormEventArgs : GameEventArgs<MainFightFormEventArgs>
{
    public MainFightFormType Type { get; set; }
    public int IntValue1 { get; set; }
    public int IntValue2 { get; set; }
    public float FloatValue { get; set; }
    public string? StringValue { get; set; }
    public object? UserData { get; set; }

    /// <summary>
    /// Drops the reference so that a record waiting in the pool doesn't keep the sender's object
    /// alive.
    /// </summary>
    public override void Clear() => UserData = null;

    /// <summary>
    /// The record is reused after its release, so a handler that needs a value later should copy it
    /// out instead of keeping the record.
    /// </summary>
    static MainFightFormEventArgs Take(MainFightFormType type)
    {
        var e = ReferencePool.Acquire<MainFightFormEventArgs>();
        e.Type = type;
        return e;
    }

    public static MainFightFormEventArgs Create(MainFightFormType type) => Take(type);

    /// <summary>
    /// The argument's static type picks the overload: 5 lands in IntValue1 while 5f lands in
    /// FloatValue, and the other field keeps what an earlier command left there.
    /// </summary>
    public static MainFightFormEventArgs Create(MainFightFormType type, int intValue1)
    {
        var e = Take(type);
        e.IntValue1 = intValue1;
        return e;
    }

    public static MainFightFormEventArgs Create(MainFightFormType type, string? stringValue)
    {
        var e = Take(type);
        e.StringValue = stringValue;
        return e;
    }

    public static MainFightFormEventArgs Create(MainFightFormType type, float floatValue)
    {
        var e = Take(type);
        e.FloatValue = floatValue;
        return e;
    }

    public static MainFightFormEventArgs Create(MainFightFormType type, int intValue1, int intValue2, object? userData)
    {
        var e = Take(type);
        e.IntValue1 = intValue1;
        e.IntValue2 = intValue2;
        e.UserData = userData;
        return e;
    }

    public static MainFightFormEventArgs Create(MainFightFormType type, int intValue1, float floatValue)
    {
        var e = Take(type);
        e.IntValue1 = intValue1;
        e.FloatValue = floatValue;
        return e;
    }

    /// <summary>
    /// A string argument binds to the string overload instead and leaves UserData null; cast it to
    /// object to send it here.
    /// </summary>
    public static MainFightFormEventArgs Create(MainFightFormType type, object? userData)
    {
        var e = Take(type);
        e.UserData = userData;
        return e;
    }

    public static MainFightFormEventArgs Create(MainFightFormType type, string? stringValue, int intValue1)
    {
        var e = Take(type);
        e.StringValue = stringValue;
        e.IntValue1 = intValue1;
        return e;
    }
}
