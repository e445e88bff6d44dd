using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Twinlink.Engine;

/// <summary>
/// A part of a scene object that the engine calls. The calls, in the order a component meets them:
/// <see cref="Awake"/> (created on an active object, or when its object is first activated),
/// <see cref="OnEnable"/>, <see cref="Start"/> (before its first <see cref="Update"/>),
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnDisable"/>,
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/>, and <see cref="OnDestroy"/>.
/// Routines started here stop when the component is destroyed or its object is deactivated.
/// </summary>
// Every component's public methods (per-frame calls are found by name) and fields (copied by the
// cloner) stay reflectable in a trimmed, ahead-of-time build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component : EngineObject
{
    private GameObject? gameObject;
    private bool enabled = true;
    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Started;
    internal bool PendingDestroy;
    internal List<Coroutine>? Routines;

    private FrameCalls? ownFrameCalls;

    /// <summary>Whether this kind of component has an Update or a LateUpdate of its own (most have neither).</summary>
    internal FrameCalls OwnFrameCalls => ownFrameCalls ??= FrameCallsOf(GetType());

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not on an object");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>
    /// An enabled component on an active object gets the per-frame calls. Turning it off calls
    /// <see cref="OnDisable"/> but leaves its routines running.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            var owner = gameObject?.Owner;
            if (owner is null || !Awoken || IsDestroyed || !GameObject.ActiveInHierarchy)
                return;
            if (value)
                owner.EnableComponent(this);
            else
                owner.DisableComponent(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => EnableCalled;

    public T AddComponent<T>()
        where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs inside this call; later steps
    /// run once per frame after <see cref="Update"/>. The yielded value decides the next step:
    /// null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>,
    /// <see cref="CustomYieldInstruction"/> (such as <see cref="WaitUntil"/> or a tween's wait),
    /// another <see cref="Coroutine"/> or a <see cref="Tween"/> (until it ends), or a nested
    /// <see cref="IEnumerator"/> run to its end first; any other value waits one frame.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var host = GameHost.Require();
        var co = new Coroutine(routine, this);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            // As in the engines this one is shaped after, an inactive object cannot run routines.
            Log.Warning($"Coroutine couldn't be started because the game object '{Name}' is inactive");
            co.Finish();
            return co;
        }
        (Routines ??= []).Add(co);
        host.Routines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this)
            return;
        routine.Finish();
    }

    public void StopAllCoroutines()
    {
        if (Routines is null)
            return;
        for (var i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Finish();
        Routines.Clear();
    }

    internal void AttachTo(GameObject go) => gameObject = go;

    /// <summary>Called by the engine right after the component joins its object (before Awake).</summary>
    internal virtual void OnAdded()
    {
    }

    /// <summary>
    /// Called on a fresh copy made by Instantiate after its fields were copied from
    /// <paramref name="source"/> (references into the cloned tree already point at the clones).
    /// Components that own mutable collections make their own copies here.
    /// </summary>
    public virtual void OnCloned(Component source)
    {
    }

    internal void ResetForClone()
    {
        gameObject = null;
        CreationIndex = NextIndex();
        Awoken = false;
        EnableCalled = false;
        Started = false;
        PendingDestroy = false;
        IsDestroyed = false;
        Routines = null;
    }

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    /// <summary>True when the application goes to the background (window minimised or unfocused), false when it returns.</summary>
    public virtual void OnApplicationPause(bool paused)
    {
    }

    public virtual void OnApplicationQuit()
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>A field-for-field copy of this component, for the cloner.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameCalls> callsByType = new();

    private static FrameCalls FrameCallsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type) =>
        callsByType.TryGetValue(type, out var calls) ? calls : callsByType.GetOrAdd(type,
            (Overrides(type, nameof(Update)) ? FrameCalls.Update : FrameCalls.None)
            | (Overrides(type, nameof(LateUpdate)) ? FrameCalls.LateUpdate : FrameCalls.None));

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name) =>
        type.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}

/// <summary>The per-frame calls a kind of component has of its own.</summary>
[Flags]
internal enum FrameCalls
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}
