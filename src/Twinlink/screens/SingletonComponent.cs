using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// A component with one process-wide instance, made on demand: <see cref="Instance"/> finds a live
/// one in the open screens, else adds one to an object named "_" + the type's name. The object
/// survives screen loads.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>, new()
{
    private static T? instance;
    private static GameHost? instanceHost;

    static SingletonComponent() => GameHost.RegisterSingletonReset(ForgetInstance);

    public bool isReady;

    public static T Instance
    {
        get
        {
            // A component of a host that has ended (tests start one host after another) is gone too.
            if (instance is null || instance.IsDestroyed || !ReferenceEquals(instanceHost, GameHost.Current))
            {
                instance = null;
                var found = FindObjectOfType<T>();
                if (found is null)
                {
                    var name = "_" + typeof(T).Name;
                    var holder = GameObject.Find(name) ?? new GameObject(name);
                    // Awake of the new component registers it.
                    found = holder.AddComponent<T>();
                }
                Register(found);
            }
            return instance!;
        }
    }

    /// <summary>True while an instance is registered and alive.</summary>
    public static bool IsManagerActive() =>
        instance is not null && !instance.IsDestroyed && ReferenceEquals(instanceHost, GameHost.Current);

    public virtual bool IsReady() => isReady;

    public virtual void SetManagerReady() => isReady = true;

    public override void Awake()
    {
        if (!IsManagerActive())
            Register((T)this);
        DontDestroyOnLoad(GameObject);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveData();
    }

    public override void OnApplicationQuit() => SaveData();

    public override void OnDestroy()
    {
        // Any copy ending clears the registration; the next Instance finds one again.
        instance = null;
        instanceHost = null;
    }

    public virtual void SaveData()
    {
    }

    public virtual void LoadData()
    {
    }

    private static void ForgetInstance()
    {
        instance = null;
        instanceHost = null;
    }

    private static void Register(T component)
    {
        instance = component;
        instanceHost = GameHost.Current;
    }
}
