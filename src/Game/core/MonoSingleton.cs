using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Base of the scene components that exist once for the whole run: found in the loaded scenes or made on
/// demand, and kept across scene loads. A duplicate placed in a later scene removes itself.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    public const string RootName = "MonoSingletonRoot";

    static T? _instance;
    static bool _destroyed;

    static MonoSingleton()
    {
        // A fresh engine (tests, a restart) starts without instances and with every type usable again.
        EngineLoop.Resetting += () => { _instance = null; _destroyed = false; };
    }

    public static T? Instance
    {
        get
        {
            if (_destroyed || _instance) return _destroyed ? null : _instance;
            var found = FindObjectOfType<T>();
            if (found != null)
            {
                _instance = found;
                DontDestroyOnLoad(found.gameObject);
                return _instance;
            }
            var go = new GameObject(typeof(T).Name);
            var root = GameObject.Find(RootName);
            if (root != null) go.transform.SetParent(root.transform, false);
            go.AddComponent(typeof(T));
            DontDestroyOnLoad(go);
            return _instance;
        }
    }

    public static bool HaveInstance => !_destroyed && _instance;

    /// <summary>Destroys the instance and ends the type for the rest of the run.</summary>
    public static void DestroyInstance()
    {
        if (_instance) Destroy(_instance!.gameObject);
        _destroyed = true;
        _instance = null;
    }

    protected override void Awake()
    {
        if (_instance && _instance!.gameObject != gameObject)
        {
            // The first instance stays; the newcomer takes its own object away with it.
            Destroy(gameObject);
            DontDestroyOnLoad(_instance.gameObject);
            return;
        }
        if (!_instance && !_destroyed) _instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
