namespace Ashveil;

/// <summary>
/// Base of the plain-object singletons that live for the whole run. The instance is made on first use;
/// the lock with a second check inside keeps two first calls from making two instances.
/// </summary>
public abstract class ISingleton<T> where T : class, new()
{
    static T? instance;
    static readonly object syslock = new();

    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                lock (syslock)
                {
                    instance ??= new T();
                }
            }
            return instance;
        }
    }
}
