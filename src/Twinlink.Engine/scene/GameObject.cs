namespace Twinlink.Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a <see cref="Transform"/> and components.
/// A new object joins the open screen as a root (or the tree of the parent it is given); an object
/// made with <see cref="CreateTemplate"/> belongs to no screen: it is never updated or drawn and
/// serves as a template for <see cref="EngineObject.Instantiate(GameObject, Transform?)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    internal SceneGraph? Owner;
    internal bool PendingDestroy;
    private bool activeSelf = true;
    private string name;

    /// <summary>Creates an object at the root of the open screen, or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, GameHost.Require().Scene, parent)
    {
    }

    private GameObject(string name, SceneGraph? owner, Transform? parent)
    {
        this.name = name;
        Transform = new Transform();
        Transform.AttachTo(this);
        ComponentList.Add(Transform);
        if (parent is not null)
        {
            Owner = parent.GameObject.Owner;
            Transform.SetParentRaw(parent);
        }
        else
        {
            Owner = owner;
            owner?.AddRoot(this);
        }
    }

    /// <summary>An object outside every screen, used as a template; children made under it are templates too.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    internal static GameObject CreateDetached(string name) => new(name, null, null);

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active and it belongs to an open screen.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || Owner is null)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>True when the object is a template (outside every screen).</summary>
    public bool IsTemplate => Owner is null;

    /// <summary>Whether this object survives screen loads (set by DontDestroyOnLoad on its root).</summary>
    public bool IsPersistent => Owner is not null && Transform.Root.GameObject.persistent;

    internal bool persistent;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (wasActive != ActiveInHierarchy)
            Owner?.ActivationChanged(this, !wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    internal void AddComponentInstance(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("an object has exactly one Transform");
        component.AttachTo(this);
        ComponentList.Add(component);
        component.OnAdded();
        if (ActiveInHierarchy)
            Owner!.ActivateComponent(component);
    }

    /// <summary>The first component of type T on this object (destroyed ones excluded).</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        return [.. list];
    }

    /// <summary>
    /// The first component of type T on this object or its descendants, depth first; inactive
    /// descendants are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => FindInChildren<T>(this, includeInactive, isRoot: true);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(this, includeInactive, result, isRoot: true);
        return result;
    }

    /// <summary>The first component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive, bool isRoot)
        where T : class
    {
        if (!includeInactive && !go.activeSelf && !isRoot)
            return null;
        var own = go.GetComponent<T>();
        if (own is not null)
            return own;
        // By index: a foreach over the read-only list would box its enumerator on every call.
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindInChildren<T>(children[i].GameObject, includeInactive, isRoot: false);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> result, bool isRoot)
        where T : class
    {
        if (!includeInactive && !go.activeSelf && !isRoot)
            return;
        foreach (var c in go.ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
                result.Add(t);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            CollectInChildren(children[i].GameObject, includeInactive, result, isRoot: false);
    }

    /// <summary>The first active object of the open screens with this exact name (roots first, then depth first).</summary>
    public static GameObject? Find(string name) => GameHost.Require().Scene.FindByName(name);

    internal void SetActiveRaw(bool value) => activeSelf = value;
}
