using Ashveil.Engine;

namespace Ashveil.Framework.Network;

// Held by the entry component but unused by the game; kept small and real so the launch scene can carry it.
/// <summary>
/// Web requests. The game sends none (its version check only initialises resources); a request made anyway
/// fails in a later frame with a failure event, since this build has no network.
/// </summary>
public sealed class WebRequestComponent : GameFrameworkComponent
{
    int m_Serial;

    public int AddWebRequest(string uri, object? userData = null)
    {
        int serial = ++m_Serial;
        StartCoroutine(FailLater(serial, uri, userData));
        return serial;
    }

    System.Collections.IEnumerator FailLater(int serial, string uri, object? userData)
    {
        yield return null;
        FrameworkEvents.Fire(this, WebRequestFailureEventArgs.Create(serial, uri, "Web requests are not available.", userData));
    }
}
