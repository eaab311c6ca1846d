using Ashveil.Engine;

namespace Ashveil.Framework.Base;

/// <summary>Base of the framework's scene components; each registers itself so the game can fetch it by type.</summary>
public abstract class GameFrameworkComponent : Behaviour
{
    protected override void Awake() => GameEntry.RegisterComponent(this);

    protected override void OnDestroy() => GameEntry.UnregisterComponent(this);
}

/// <summary>The registry of live framework components.</summary>
public static class GameEntry
{
    static readonly List<GameFrameworkComponent> s_Components = new();

    public static T? GetComponent<T>() where T : GameFrameworkComponent
    {
        foreach (var c in s_Components) if (c is T t && c) return t;
        return null;
    }

    public static GameFrameworkComponent? GetComponent(Type type)
    {
        foreach (var c in s_Components) if (type.IsInstanceOfType(c) && c) return c;
        return null;
    }

    internal static void RegisterComponent(GameFrameworkComponent c)
    {
        var type = c.GetType();
        foreach (var other in s_Components)
            if (other.GetType() == type && other)
            {
                Log.Error("Game framework component type '{0}' is already exist.", type.FullName);
                return;
            }
        s_Components.Add(c);
    }

    internal static void UnregisterComponent(GameFrameworkComponent c) => s_Components.Remove(c);

    /// <summary>Ends the application: components see the shutdown; the host decides whether the window closes.</summary>
    public static void Shutdown(ShutdownType type)
    {
        Log.Info("Shutdown Game Framework ({0})...", type);
        ShutdownRequested?.Invoke(type);
    }

    public static event Action<ShutdownType>? ShutdownRequested;

    internal static void Reset() => s_Components.Clear();

    static GameEntry()
    {
        EngineLoop.Resetting += Reset;
    }
}

public enum ShutdownType { None, Restart, Quit }
