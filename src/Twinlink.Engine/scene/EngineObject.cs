namespace Twinlink.Engine;

/// <summary>
/// Base of everything that lives in the scene: scene objects and their components. A destroyed
/// object converts to false, so <c>if (obj)</c> reads "exists and is not destroyed".
/// </summary>
public abstract class EngineObject
{
    private static long nextCreationIndex;

    /// <summary>Increasing with creation; breaks ties in draw order and keeps find results stable.</summary>
    internal long CreationIndex = NextIndex();

    internal static long NextIndex() => Interlocked.Increment(ref nextCreationIndex);

    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed (at the end of the frame in which it was asked).</summary>
    public bool IsDestroyed { get; internal set; }

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object (with its children) or removes a component, at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        GameHost.Require().Scene.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, inside the call (use sparingly: callers iterating the scene see it vanish).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        GameHost.Require().Scene.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across screen loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed)
            return;
        GameHost.Require().Scene.MakePersistent(go.Transform.Root.GameObject);
    }

    /// <summary>
    /// Clones <paramref name="template"/> with its children and components under <paramref name="parent"/>
    /// (keeping the template's local placement and its name). See <see cref="Component.OnCloned"/>.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        Cloner.Clone(template, parent);

    /// <summary>Clones the object of a component and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null)
        where T : Component
    {
        var clone = Cloner.Clone(template.GameObject, parent, out var map);
        return (T)map[template];
    }

    /// <summary>The first live, active and enabled component of type T in the open screens, in creation order.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => GameHost.Require().Scene.FindComponent<T>();

    /// <summary>Every live, active and enabled component of type T, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>()
        where T : class
    {
        var result = new List<T>();
        GameHost.Require().Scene.FindComponents(result);
        return result;
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
