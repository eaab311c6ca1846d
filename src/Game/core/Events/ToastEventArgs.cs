using Ashveil.Framework;

namespace Ashveil;

/// <summary>A request for a toast line or a notice banner, shown by the always-open toast form.</summary>
public sealed class ToastEventArgs : GameEventArgs<ToastEventArgs>
{
    /// <summary>Game-text id of the toast, when <see cref="ById"/> is set.</summary>
    public int ToastId { get; private set; }
    /// <summary>The text itself, when <see cref="ById"/> is not set.</summary>
    public string? ToastInfo { get; private set; }
    public bool ById { get; private set; }
    /// <summary>Shown as a notice banner instead of a toast line; always with <see cref="ToastInfo"/>.</summary>
    public bool Notice { get; private set; }

    public static ToastEventArgs Create() => ReferencePool.Acquire<ToastEventArgs>();

    public static ToastEventArgs CreateTips(int textId)
    {
        var e = Create();
        e.ToastId = textId;
        e.ById = true;
        return e;
    }

    public static ToastEventArgs CreateTips(string text)
    {
        var e = Create();
        e.ToastInfo = text;
        e.ById = false;
        return e;
    }

    public static ToastEventArgs CreateNotice(string text)
    {
        var e = Create();
        e.ToastInfo = text;
        e.ById = false;
        e.Notice = true;
        return e;
    }

    public static ToastEventArgs CreateNoticeById(int textId) => CreateNotice(AimTools.GetGameTxt(textId));

    /// <summary>The id and the by-id flag stay until the next builder sets them.</summary>
    public override void Clear()
    {
        ToastInfo = null;
        Notice = false;
    }
}
